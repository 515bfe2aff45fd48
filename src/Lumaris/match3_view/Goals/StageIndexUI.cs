/*
 * Shows a stage number in a Text component looked up on this object first, then among its
 * children.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Match3View;

/// <summary>The stage number (129 for a negative index).</summary>
public sealed class StageIndexUI : Behaviour
{
    private Text _text;
    public Func<int> currentStageIndex;

    protected override void OnCreated()
    {
        _text = GetComponent<Text>() ?? GetComponentInChildren<Text>(true);
        if (_text == null) QZDebug.LogError("StageIndexUI: could not find text component");
    }

    protected override void OnStart()
    {
        // The delegate is read once, at start; a stage that changes later shows only if
        // SetStageIndex is called.
        if (currentStageIndex != null) SetStageIndex(currentStageIndex());
    }

    public void SetStageIndex(int newIndex)
    {
        if (_text == null) return;
        _text.Value = (newIndex < 0 ? 129 : newIndex).ToString(CultureInfo.InvariantCulture);
    }
}
