using System.Numerics;
using Lumaris.Engine.Input;

namespace Lumaris.Engine.UI;

/// <summary>
/// Base of the pressable widgets: interactable flag (combined with the fade groups above), a target
/// graphic tinted by state (normal, pressed, disabled) or given a pressed sprite.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    private bool interactable = true;

    public Graphic TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new Color(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new Color(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Shown on the target image while pressed (sprite swap); none keeps the colour tint only.</summary>
    public Sprite PressedSprite { get; set; }
    /// <summary>Shown on the target image while not interactable (sprite swap); none keeps the colour tint only.</summary>
    public Sprite DisabledSprite { get; set; }
    private Sprite normalSprite;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; RefreshLook(); }
    }

    /// <summary>Own flag and every fade group above.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && FadeGroup.Effective(SceneObject).interactable;

    public bool IsPressed { get; private set; }

    protected override void OnEnabled()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        RefreshLook();
    }

    protected override void OnDisabled() { IsPressed = false; RefreshLook(); }

    public virtual void OnPointerDown(Pointer pointer)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        RefreshLook();
    }

    public virtual void OnPointerDrag(Pointer pointer) { }

    public virtual void OnPointerUp(Pointer pointer, bool over)
    {
        bool was = IsPressed;
        IsPressed = false;
        RefreshLook();
        if (was && over && IsInteractable) Activate(pointer);
    }

    /// <summary>A completed press (pressed and released over the widget).</summary>
    protected virtual void Activate(Pointer pointer) { }

    public void RefreshLook()
    {
        if (TargetGraphic == null) return;
        bool on = IsActiveAndEnabled && interactable && FadeGroup.Effective(SceneObject).interactable;
        TargetGraphic.Color = !on ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (TargetGraphic is Image img && (PressedSprite != null || DisabledSprite != null))
        {
            Sprite swap = !on ? DisabledSprite : IsPressed ? PressedSprite : null;
            if (swap != null) { normalSprite ??= img.Sprite; img.Sprite = swap; }
            else if (normalSprite != null) { img.Sprite = normalSprite; normalSprite = null; }
        }
    }

    protected static void Raise(Action a)
    {
        try { a?.Invoke(); }
        catch (Exception e) { EngineConsole.Exception(e, "UI: widget callback"); }
    }

    protected static void Raise<T>(Action<T> a, T v)
    {
        try { a?.Invoke(v); }
        catch (Exception e) { EngineConsole.Exception(e, "UI: widget callback"); }
    }
}

/// <summary>A button: <see cref="OnClick"/> runs when it is pressed and released over itself while interactable.</summary>
public sealed class Button : Selectable
{
    public event Action OnClick;

    /// <summary>Clicks the button from code (as a completed press).</summary>
    public void Click()
    {
        if (IsInteractable) Raise(OnClick);
    }

    protected override void Activate(Pointer pointer) => Raise(OnClick);
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic Graphic { get; set; }

    public event Action<bool> OnValueChanged;

    public ToggleGroup Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) { ApplyGraphic(); return; }
        if (!value && group != null && !group.AllowSwitchOff && group.ActiveToggle == this && notify) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        ApplyGraphic();
        if (notify) Raise(OnValueChanged, value);
    }

    private void ApplyGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ApplyGraphic();
    }

    protected override void Activate(Pointer pointer) => IsOn = !isOn;

    protected override void OnDestroyed() => group?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new List<Toggle>();

    public bool AllowSwitchOff { get; set; }

    public Toggle ActiveToggle
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle != null;

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (!t.IsOn) continue;
            if (notify) { bool allow = AllowSwitchOff; AllowSwitchOff = true; t.IsOn = false; AllowSwitchOff = allow; }
            else t.SetIsOnWithoutNotify(false);
        }
    }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            bool allow = AllowSwitchOff;
            AllowSwitchOff = true;
            t.IsOn = false;
            AllowSwitchOff = allow;
        }
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the rectangle (left to right).</summary>
public sealed class Slider : Selectable
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Stretched from the left to the value (its anchors are set).</summary>
    public RectTransform FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public RectTransform HandleRect { get; set; }

    public event Action<float> OnValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Raise(OnValueChanged, v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, 0); FillRect.AnchorMax = new Vector2(n, 1); FillRect.SizeDelta = Vector2.Zero; FillRect.AnchoredPosition = Vector2.Zero; }
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(n, 0); HandleRect.AnchorMax = new Vector2(n, 1); HandleRect.AnchoredPosition = Vector2.Zero; }
    }

    public override void OnPointerDown(Pointer pointer)
    {
        base.OnPointerDown(pointer);
        Drag(pointer);
    }

    public override void OnPointerDrag(Pointer pointer) => Drag(pointer);

    private void Drag(Pointer pointer)
    {
        if (!IsInteractable || !IsPressed) return;
        var rt = GetComponent<RectTransform>();
        var canvas = Canvas.Of(SceneObject);
        if (rt == null || canvas == null) return;
        var r = rt.CanvasRect;
        var c = canvas.ScreenToCanvas(pointer.Position);
        NormalizedValue = r.Width <= 0 ? 0 : (c.X - r.X) / r.Width;
    }
}

/// <summary>
/// A choice among text options: a press opens the list below it (made of buttons under
/// <see cref="ListRoot"/>), a press on an option picks it and closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;

    public List<string> Options { get; } = new List<string>();
    /// <summary>Shows the chosen option.</summary>
    public Text CaptionText { get; set; }
    /// <summary>Where the option buttons are created while the list is open.</summary>
    public RectTransform ListRoot { get; set; }
    public float ItemHeight { get; set; } = 60f;

    public event Action<int> OnValueChanged;

    public bool IsExpanded { get; private set; }

    public int Value
    {
        get => value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            bool changed = v != this.value;
            this.value = v;
            RefreshShownValue();
            if (changed) Raise(OnValueChanged, v);
        }
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > 0 ? Options[value] : "";
    }

    protected override void Activate(Pointer pointer)
    {
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (ListRoot == null || IsExpanded) return;
        IsExpanded = true;
        ListRoot.SceneObject.SetActive(true);
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = UIFactory.Element("Item " + i, ListRoot.Transform);
            item.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -i * ItemHeight), new Vector2(0, ItemHeight), new Vector2(0.5f, 1f));
            var rt = item.GetComponent<RectTransform>();
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1);
            var img = item.AddComponent<Image>();
            img.Color = i == value ? new Color(0.85f, 0.9f, 1f) : Color.White;
            var b = item.AddComponent<Button>();
            b.NormalColor = img.Color;
            b.OnClick += () => { Value = index; Hide(); };
            var label = UIFactory.Element("Label", item.Transform);
            label.GetComponent<RectTransform>().Stretch(8);
            var t = label.AddComponent<Text>();
            t.Value = Options[i];
            t.Color = Color.Black;
            t.FontSize = ItemHeight * 0.5f;
            t.Alignment = TextAnchor.MiddleLeft;
        }
    }

    public void Hide()
    {
        if (ListRoot == null || !IsExpanded) return;
        IsExpanded = false;
        for (int i = ListRoot.Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(ListRoot.Transform.GetChild(i).SceneObject);
        ListRoot.SceneObject.SetActive(false);
    }
}

/// <summary>
/// A one-line (or multi-line) text entry: a press focuses it; typed characters arrive through
/// <see cref="UISystem.TypeText"/> (the backend's text input) and Backspace / Enter through
/// <see cref="UISystem.TypeKey"/>. Shows <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";

    public Text TextComponent { get; set; }
    public Text Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }

    public event Action<string> OnValueChanged;
    public event Action<string> OnEndEdit;

    public bool IsFocused => UISystem.Focused == this;

    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v.Substring(0, CharacterLimit);
            if (v == text) { Refresh(); return; }
            text = v;
            Refresh();
            Raise(OnValueChanged, v);
        }
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) UISystem.Focus(null);
    }

    protected override void Activate(Pointer pointer) => UISystem.Focus(this);

    internal void Type(string chars)
    {
        if (string.IsNullOrEmpty(chars)) return;
        var sb = new System.Text.StringBuilder(text);
        foreach (var c in chars)
        {
            if (c == '\n' || c == '\r') { if (!MultiLine) { EndEdit(); return; } }
            else if (char.IsControl(c)) continue;
            sb.Append(c);
        }
        Text = sb.ToString();
    }

    internal void TypeChar(char c)
    {
        if (c == '\n' || c == '\r') { if (!MultiLine) EndEdit(); return; }
        if (char.IsControl(c)) return;
        Text = text + c;
    }

    internal void Backspace()
    {
        if (text.Length > 0) Text = text.Substring(0, text.Length - 1);
    }

    internal void EndEdit()
    {
        if (UISystem.Focused == this) UISystem.Focus(null);
        Raise(OnEndEdit, text);
    }
}

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging or the wheel, with a glide
/// after release, kept inside the content's bounds. Put a <see cref="Mask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : Behaviour, IPointerHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;

    public RectTransform Content { get; set; }
    public RectTransform Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Share of the speed kept per second after release (0 stops at once).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;

    public event Action<Vector2> OnValueChanged;

    /// <summary>0..1 along each scrollable axis (0 = left / bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (min, max) = Limits();
            var p = Content?.AnchoredPosition ?? Vector2.Zero;
            return new Vector2(max.X > min.X ? 1f - (p.X - min.X) / (max.X - min.X) : 0f, max.Y > min.Y ? 1f - (p.Y - min.Y) / (max.Y - min.Y) : 0f);
        }
        set
        {
            if (Content == null) return;
            var (min, max) = Limits();
            Content.AnchoredPosition = new Vector2(max.X - value.X * (max.X - min.X), max.Y - value.Y * (max.Y - min.Y));
        }
    }

    // Content positions that keep the viewport inside the content.
    private (Vector2 min, Vector2 max) Limits()
    {
        var vp = (Viewport ?? GetComponent<RectTransform>())?.Size ?? Vector2.Zero;
        var cs = Content?.Size ?? Vector2.Zero;
        var spare = Vector2.Max(Vector2.Zero, cs - vp);
        // Content anchored at the top-left of the viewport: x moves left (negative), y moves up (positive).
        return (new Vector2(-spare.X, 0f), new Vector2(0f, spare.Y));
    }

    private void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var (min, max) = Limits();
        var p = Vector2.Clamp(Content.AnchoredPosition + delta, min, max);
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    public void OnPointerDown(Pointer pointer)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnPointerDrag(Pointer pointer)
    {
        if (!dragging) return;
        var canvas = Canvas.Of(SceneObject);
        float k = canvas?.ScaleFactor ?? 1f;
        var delta = (pointer.Position - pointer.PreviousPosition) / k;
        MoveBy(delta);
        float dt = Math.Max(GameTime.UnscaledDeltaTime, 1f / 120f);
        velocity = delta / dt;
    }

    public void OnPointerUp(Pointer pointer, bool over) => dragging = false;

    public void OnScroll(Vector2 screenPosition, float delta) => MoveBy(new Vector2(0, -delta * ScrollSensitivity));

    protected override void OnUpdate()
    {
        if (dragging || velocity == Vector2.Zero) return;
        float dt = GameTime.UnscaledDeltaTime;
        MoveBy(velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }
}
