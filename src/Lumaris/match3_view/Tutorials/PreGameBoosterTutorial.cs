using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>The pre-level booster tutorial starts for a booster and its button.</summary>
public sealed class EnterPreGameTutorial : QZEvent
{
    public BoosterInfo.PreGameBoosters BoosterType;
    public PreGameBoosterButton BoosterButton;
}

/// <summary>The pre-level booster tutorial ends.</summary>
public sealed class HidePreGameBoosterTutorial : QZEvent { }

/// <summary>The toggle of a pre-game booster on the pre-level and retry popups.</summary>
public class PreGameBoosterButton : BoosterButton
{
    public BoosterInfo.PreGameBoosters booster = BoosterInfo.PreGameBoosters.MORE_MOVES;
    public bool enableNewBoosters;
    public bool DisabledIconShown { get; private set; }

    protected override void OnButtonCreated() => PlayerStatus.preGameBoosterChanged += OnValueChange;

    protected override void OnStart()
    {
        enableNewBoosters = RemoteFlags.ToBool(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig()?.enableNewBoosters ?? "");
        Init(PlayerStatus.IsBoosterLocked(booster));
    }

    protected override void OnDestroyed() => PlayerStatus.preGameBoosterChanged -= OnValueChange;

    public override int GetBoosterAmount() => PlayerStatus.GetPreGameBoosterAmount(booster);

    public override void OnToggle()
    {
        if (GetBoosterAmount() > 0) DefaultToggleAction();
    }

    public void OnValueChange() => UpdateBoosterAmountAndVisibility(PlayerStatus.IsBoosterLocked(booster));

    public override void UpdateBoosterAmountAndVisibility(bool isLocked)
    {
        DisabledIconShown = enableNewBoosters && isLocked;
        Transform.Find("DisabledIcon")?.SceneObject.SetActive(DisabledIconShown);
        base.UpdateBoosterAmountAndVisibility(isLocked);
    }
}

/// <summary>
/// Switches touch off for every graphic below it except the exceptions; destroying the component gives every
/// graphic its touch back.
/// </summary>
public class UITouchLocker : Behaviour
{
    public readonly HashSet<Graphic> exceptionsSet = new();
    public readonly List<Graphic> graphics = new();

    protected override void OnCreated() => SceneObject.GetComponentsInChildren(graphics, true);

    public void EnableTouchLock(SceneObject except)
    {
        if (except != null)
        {
            foreach (Graphic g in except.GetComponentsInChildren<Graphic>(true)) exceptionsSet.Add(g);
        }

        SetTouchEnabled(false);
    }

    public void EnableTouchLock() => SetTouchEnabled(false);

    public void SetTouchEnabled(bool value)
    {
        foreach (Graphic g in graphics)
        {
            if (g != null && !exceptionsSet.Contains(g)) g.RaycastTarget = value;
        }
    }

    protected override void OnDestroyed() => SetTouchEnabled(true);
}

/// <summary>Listens to the pre-game tutorial events on the bus while it exists.</summary>
public abstract class PreGameTutorialPart : Behaviour
{
    public BoosterInfo.PreGameBoosters boosterType;

    protected override void OnCreated()
    {
        Hide();
        QZEventManager.AddEventListener<EnterPreGameTutorial>(OnEvent);
    }

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<EnterPreGameTutorial>(OnEvent);

    private void OnEvent(QZEvent evt)
    {
        if (evt is EnterPreGameTutorial enter) OnEnterPreGameTutorial(enter);
    }

    /// <summary>Only the announced booster's part stays: it shows, the others remove themselves.</summary>
    public void OnEnterPreGameTutorial(EnterPreGameTutorial evt)
    {
        if (evt.BoosterType == boosterType) Show();
        else SceneObject.Destroy(SceneObject);
    }

    protected abstract void Hide();
    protected abstract void Show();
}

/// <summary>The highlight of one booster: its images, disabled until announced.</summary>
public class PreGameBoosterTutorialMask : PreGameTutorialPart
{
    public readonly List<Image> images = new();
    public bool MaskActive { get; private set; }

    protected override void OnCreated()
    {
        SceneObject.GetComponentsInChildren(images, true);
        base.OnCreated();
    }

    public void SetMaskActive(bool enable)
    {
        MaskActive = enable;
        foreach (Image image in images) image.Enabled = enable;
    }

    protected override void Hide() => SetMaskActive(false);
    protected override void Show() => SetMaskActive(true);
}

/// <summary>The explanation of one booster, disabled until announced.</summary>
public class PreGameTutorialText : PreGameTutorialPart
{
    public Text text;

    protected override void OnCreated()
    {
        text = SceneObject.GetComponent<Text>();
        base.OnCreated();
    }

    protected override void Hide() { if (text != null) text.Enabled = false; }
    protected override void Show() { if (text != null) text.Enabled = true; }
}

/// <summary>The arrow that places itself above the announced booster's button.</summary>
public class PreGameBoosterTutorialArrow : Behaviour
{
    public float yOffset = 50f;

    protected override void OnCreated() => QZEventManager.AddEventListener<EnterPreGameTutorial>(OnEvent);

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<EnterPreGameTutorial>(OnEvent);

    private void OnEvent(QZEvent evt)
    {
        if (evt is EnterPreGameTutorial enter) OnEnterPreGameTutorial(enter);
    }

    public void OnEnterPreGameTutorial(EnterPreGameTutorial evt)
    {
        if (evt.BoosterButton == null) return;
        Transform.Position = CalculateArrowPosition(evt.BoosterButton);
    }

    /// <summary>Centred over the top edge of the button's first image, <see cref="yOffset"/> above it.</summary>
    public Vector3 CalculateArrowPosition(PreGameBoosterButton button)
    {
        Image image = button.SceneObject.GetComponentInChildren<Image>(true);
        RectTransform rect = image?.RectTransform;
        if (rect == null) return Transform.Position;
        Rect r = rect.CanvasRect;
        float top = r.Y + r.Height;
        return new Vector3(r.X + r.Width * 0.5f, top + yOffset, button.Transform.Position.Z);
    }
}

/// <summary>
/// The overlay root: on <see cref="HidePreGameBoosterTutorial"/> it plays its exit and removes the overlay once the
/// animation playing at that moment has run (the entry's length while the entry still plays).
/// </summary>
public class PreGameBoosterTutorial : Behaviour
{
    public const string EXIT_ANIMATION_TRIGGER = "Exit";
    public float entrySeconds = 0.5f;
    public float exitSeconds = 0.3f;
    private float _createdAt;
    private bool _hiding;

    public event Action Exited;

    protected override void OnCreated()
    {
        _createdAt = (float)GameTime.RealTimeAsDouble;
        QZEventManager.AddEventListener<HidePreGameBoosterTutorial>(HideTutorial);
    }

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<HidePreGameBoosterTutorial>(HideTutorial);

    /// <summary>Seconds of the state playing now: the entry while it runs, else the exit.</summary>
    public float CurrentStateLength => (float)GameTime.RealTimeAsDouble - _createdAt < entrySeconds ? entrySeconds : exitSeconds;

    public void HideTutorial(QZEvent evt)
    {
        if (_hiding) return;
        _hiding = true;
        float wait = CurrentStateLength;
        QZTimer.RunWithDelay(wait, () =>
        {
            Exited?.Invoke();
            if (!IsDestroyed) QZApp.InstanceManager?.Destroy(SceneObject);
            if (!IsDestroyed) SceneObject.Destroy(SceneObject);
        }, 1);
    }
}
