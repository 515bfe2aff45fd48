/*
 * Connects buttons in popup templates to the popup code and registers the component types those
 * templates use. A click reaches Run, which climbs the transform chain to the nearest PopupBase
 * and picks the method to call from the popup's type together with the action text. Registration
 * is separate and runs from a module initializer, before code in this assembly first uses its
 * static members or methods.
 */
using System.Runtime.CompilerServices;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>
/// A button of a level popup template: on click it runs the named answer of the popup it sits in
/// ("accept", "decline", "continue", "giveUp", "play", "close", "use", "tap", "watch", "ok").
/// </summary>
public class LevelPopupButton : Behaviour
{
    /// <summary>
    /// Compared exactly, including case, and only when the button runs, so a misspelt name shows up
    /// as a warning on click and not at start.
    /// </summary>
    public string action = "";

    protected override void OnStart()
    {
        // Reuses a Button already on the object, so the click handler joins the existing one; a
        // Button is added only when there is none.
        Button button = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        button.OnClick += Run;
    }

    public void Run()
    {
        PopupBase popup = FindPopup();
        // Cases are tried from top to bottom and need both the type and the text to match. A null
        // popup matches no type pattern and ends in the default warning.
        switch (popup, action)
        {
            case (OutOfMovesPopUp p, "accept"): p.OnAccept(); break;
            case (OutOfMovesPopUp p, "decline"): p.OnDecline(); break;
            case (GiveUpPopup p, "continue"): p.Continue(); break;
            case (GiveUpPopup p, "giveUp"): p.GiveUp(); break;
            // GameOverPopup derives from PreGamePopup, so it would also match the PreGamePopup
            // case below; its overridden Play would run either way.
            case (GameOverPopup p, "play"): p.Play(); break;
            case (GameOverPopup p, "close"): p.Close(); break;
            case (PreGamePopup p, "play"): p.Play(); break;
            case (SuggestionBoosterPopup p, "use"): p.UseButtonAction(); break;
            case (SuggestionBoosterPopup p, "close"): p.Close(); break;
            case (PostBonusPopup p, "tap"): p.LoadMapScene(); break;
            case (PostBonusPopup p, "watch"): p.WatchDoubleRewardVideoAd(); break;
            case (Match3TutorialPopup p, "ok"): p.HideTutorialPopUp(); break;
            case (NotEnoughBoosterPopUp p, "accept"): p.OnAccept(); break;
            case (NotEnoughBoosterPopUp p, "decline"): p.OnDecline(); break;
            // Must stay below the specific "close" cases: GameOverPopup.Close raises OnRefuse
            // before hiding, which this general case would skip. A GiveUpPopup with "close" lands
            // here and hides without raising OnContinue or OnGiveUp.
            case (PopupBase p, "close"): p.HidePopUp(); break;
            default:
                Lumaris.Framework.QZDebug.LogWarning("LevelPopupButton: no answer '" + action + "' on " + (popup?.GetType().Name ?? "no popup"));
                break;
        }
    }

    private PopupBase FindPopup()
    {
        // Starts at the button's own object and stops at the first popup found, so with nested
        // popups the innermost one answers.
        for (Transform t = Transform; t != null; t = t.Parent)
        {
            PopupBase popup = t.SceneObject.GetComponent<PopupBase>();
            if (popup != null) return popup;
        }

        return null;
    }
}

/// <summary>Allows the level flow's components in template data.</summary>
public static class LevelFlowComponents
{
#pragma warning disable CA2255 // the level's templates name these components as soon as the library is used
    /// <summary>
    /// The runtime calls this by itself, which requires the method to stay static, parameterless,
    /// void and reachable from the module.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => Register();

    /// <summary>
    /// A new component type that the level's templates name needs its own line here.
    /// </summary>
    public static void Register()
    {
        ComponentTypes.Register<OutOfMovesPopUp>();
        ComponentTypes.Register<GiveUpPopup>();
        ComponentTypes.Register<GameOverPopup>();
        ComponentTypes.Register<PreGamePopup>();
        ComponentTypes.Register<SuggestionBoosterPopup>();
        ComponentTypes.Register<PostBonusPopup>();
        ComponentTypes.Register<BubbleGameOverBanner>();
        ComponentTypes.Register<Match3TutorialPopup>();
        ComponentTypes.Register<NotEnoughBoosterPopUp>();
        ComponentTypes.Register<TimedBanner>();
        ComponentTypes.Register<LevelPopupButton>();
        ComponentTypes.Register<InGameBoosterButton>();
        ComponentTypes.Register<PreGameBoosterButton>();
        ComponentTypes.Register<SpotlightVisual>();
        ComponentTypes.Register<SpotlightInput>();
        ComponentTypes.Register<UITouchLocker>();
        ComponentTypes.Register<PreGameBoosterTutorialMask>();
        ComponentTypes.Register<PreGameTutorialText>();
        ComponentTypes.Register<PreGameBoosterTutorialArrow>();
        ComponentTypes.Register<PreGameBoosterTutorial>();
        ComponentTypes.Register<PostBonusIconBase>();
        ComponentTypes.Register<BgFadeOutAnimationController>();
        ComponentTypes.Register<EndGameBanner>();
        ComponentTypes.Register<GoalsCompleteUI>();
        ComponentTypes.Register<BannerBubble>();
    }
}

/// <summary>A banner without behaviour of its own; the level flow hides it after its time.</summary>
public class TimedBanner : PopupBase { }
