using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>
/// Immediate-mode panels for the game's development tools (the stage editor). A tool scene calls these every
/// update between <see cref="IToolPanels.Begin"/> and <see cref="IToolPanels.End"/>; the window backend draws them
/// over the scene. The game's assemblies see only this interface: which library draws the panels is the window
/// backend's business. Headless, <see cref="ToolPanels.Current"/> is <see cref="NullToolPanels"/>: nothing is
/// drawn and no control is ever pressed, so a tool scene runs in tests as it does in the window.
/// </summary>
public interface IToolPanels
{
    /// <summary>A window at a place and size in screen pixels; false when it is collapsed (still call End).</summary>
    bool Begin(string title, Vector2 position, Vector2 size);
    void End();
    void Text(string text);
    void TextColored(Color color, string text);
    void Separator();
    void SameLine();
    bool Button(string label);
    /// <summary>A button that reports its hold: pressed on the frame the press starts, held while it lasts, released on the frame it ends.</summary>
    ButtonHold HoldButton(string label);
    bool Checkbox(string label, ref bool value);
    bool InputText(string label, ref string value, int maxLength = 64);
    bool SliderFloat(string label, ref float value, float min, float max);
    bool Combo(string label, ref int index, IReadOnlyList<string> items);
    bool CollapsingHeader(string label, bool openAtStart = true);
    /// <summary>A square button showing a sprite; <paramref name="selected"/> draws it framed.</summary>
    bool SpriteButton(string id, Sprite sprite, float size, bool selected, Color tint);
    void ProgressBar(float fraction, string overlay);
    void PushDisabled(bool disabled);
    void PopDisabled();

    /// <summary>Draws a sprite behind every panel, in screen pixels (the board of a tool scene).</summary>
    void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Color tint);
    void DrawRect(Vector2 min, Vector2 max, Color color, bool filled, float thickness = 1f);
    void DrawText(Vector2 position, Color color, string text);
    /// <summary>A line behind every panel, in screen pixels (outlines of scene objects drawn by debug overlays).</summary>
    void DrawLine(Vector2 from, Vector2 to, Color color, float thickness = 1f);

    /// <summary>The pointer is over a panel (or a panel is using it): the scene leaves it alone.</summary>
    bool WantsPointer { get; }
    /// <summary>A text field has the keyboard: the scene ignores its shortcuts.</summary>
    bool WantsKeyboard { get; }
}

/// <summary>What a held button did this frame.</summary>
public enum ButtonHold
{
    None = 0,
    Pressed = 1,
    Held = 2,
    Released = 3,
}

/// <summary>The panels of the running host.</summary>
public static class ToolPanels
{
    /// <summary>The window backend sets its implementation; headless this draws nothing.</summary>
    public static IToolPanels Current { get; set; } = NullToolPanels.Instance;

    /// <summary>Tool scenes open while above 0; the backend runs its panel frame only then.</summary>
    public static int Users { get; private set; }

    public static void AddUser() => Users++;

    public static void RemoveUser() => Users = Math.Max(0, Users - 1);

    /// <summary>A fresh engine has no tool scene open.</summary>
    internal static void ResetUsers() => Users = 0;
}

/// <summary>Panels that draw nothing and are never pressed (headless runs).</summary>
public sealed class NullToolPanels : IToolPanels
{
    public static readonly NullToolPanels Instance = new();

    public bool Begin(string title, Vector2 position, Vector2 size) => true;
    public void End() { }
    public void Text(string text) { }
    public void TextColored(Color color, string text) { }
    public void Separator() { }
    public void SameLine() { }
    public bool Button(string label) => false;
    public ButtonHold HoldButton(string label) => ButtonHold.None;
    public bool Checkbox(string label, ref bool value) => false;
    public bool InputText(string label, ref string value, int maxLength = 64) => false;
    public bool SliderFloat(string label, ref float value, float min, float max) => false;
    public bool Combo(string label, ref int index, IReadOnlyList<string> items) => false;
    public bool CollapsingHeader(string label, bool openAtStart = true) => true;
    public bool SpriteButton(string id, Sprite sprite, float size, bool selected, Color tint) => false;
    public void ProgressBar(float fraction, string overlay) { }
    public void PushDisabled(bool disabled) { }
    public void PopDisabled() { }
    public void DrawSprite(Sprite sprite, Vector2 min, Vector2 max, Color tint) { }
    public void DrawRect(Vector2 min, Vector2 max, Color color, bool filled, float thickness = 1f) { }
    public void DrawText(Vector2 position, Color color, string text) { }
    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness = 1f) { }
    public bool WantsPointer => false;
    public bool WantsKeyboard => false;
}
