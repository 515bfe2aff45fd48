using Lumaris.Engine.Rendering;

namespace Lumaris.Tools.Editor;

/// <summary>A dropdown of a balancing screen: its options and the selected one.</summary>
public sealed class DropdownControl
{
    public readonly List<string> options;
    public int value;

    public DropdownControl(params string[] initial) => options = new List<string>(initial);

    /// <summary>The selected option's text (empty without options).</summary>
    public string Caption => options.Count == 0 ? "" : options[Math.Clamp(value, 0, options.Count - 1)];
}

/// <summary>A slider of a balancing screen: its value within its range.</summary>
public sealed class SliderControl(float minValue, float maxValue, float value)
{
    public readonly float minValue = minValue;
    public readonly float maxValue = maxValue;
    public float value = value;
}

/// <summary>The run button of a balancing screen, which turns into Abort while a run goes: its text, colour and state.</summary>
public sealed class SwitchButton
{
    public string text = "";
    public Color color = Color.White;
    public bool interactable = true;
}
