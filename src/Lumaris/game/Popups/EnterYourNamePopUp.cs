using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// A drop-down whose options are the translations, in the current language, of an ordered list of keys; the
/// options are rebuilt, keeping the chosen position, whenever the language changes.
/// </summary>
public class LocalizeDropdown : Behaviour
{
    public List<string> _Terms = new List<string>();

    public Dropdown Dropdown => GetComponent<Dropdown>();

    protected override void OnCreated()
    {
        LocalizationSystem.LanguageSelected += OnLanguageSelected;
        Rebuild();
    }

    protected override void OnDestroyed() => LocalizationSystem.LanguageSelected -= OnLanguageSelected;

    private void OnLanguageSelected(string _) => Rebuild();

    /// <summary>The translation of one key, or the key itself before the translations are loaded.</summary>
    public static string Translate(string key) => LocalizationSystem.Config == null ? key : LocalizationSystem.Get(key ?? "", key ?? "");

    public void Rebuild()
    {
        Dropdown dropdown = Dropdown;
        if (dropdown == null) return;
        int chosen = dropdown.Value;
        dropdown.Options.Clear();
        foreach (string key in _Terms) dropdown.Options.Add(Translate(key));
        dropdown.Value = chosen;
        dropdown.RefreshShownValue();
    }
}

/// <summary>
/// Asks for the player's name and form of address ("enterYourNamePopup"). The back key never closes it: each press
/// shakes it. Confirming an empty name shakes it too; any other name (a single blank included) is stored with the
/// key of the chosen form of address and the popup closes.
/// </summary>
public class EnterYourNamePopUp : PopupBase
{
    public const string NAME_FIELD = "Body/NameField";
    public const string PRONOUN_DROPDOWN = "Body/Pronoun";
    public const string CONFIRM_BUTTON = "Body/ConfirmButton";
    public const float SHAKE_SECONDS = 0.5f;
    public const float SHAKE_STRENGTH = 40f;
    public const int SHAKE_VIBRATO = 16;

    public InputField inputNameFieldUI;
    public Dropdown treatmentPronounUI;

    private Tween shake;
    private Vector3 bodyRest;
    private bool backKeyRegistered;

    /// <summary>Times the popup was shaken (an empty name or the back key).</summary>
    public int Shakes { get; private set; }

    protected override void OnCreated()
    {
        closeOnBackKey = false;
        base.OnCreated();
        inputNameFieldUI ??= GameUi.Find<InputField>(this, NAME_FIELD);
        treatmentPronounUI ??= GameUi.Find<Dropdown>(this, PRONOUN_DROPDOWN);
        Button confirm = GameUi.Find<Button>(this, CONFIRM_BUTTON);
        if (confirm != null) confirm.OnClick += CheckWord;
        if (Body != null) bodyRest = Body.Transform.LocalPosition;
        OnHide += RemoveBackKey;
    }

    protected override void OnStart()
    {
        base.OnStart();
        RegisterBackKey();
    }

    protected override void OnDestroyed()
    {
        RemoveBackKey();
        shake?.Kill(false);
        base.OnDestroyed();
    }

    private void RegisterBackKey()
    {
        backKeyRegistered = true;
        QZBackKeyManager.RegisterBackKeyEvent(OnBackKeyPressed, true);
    }

    private void RemoveBackKey()
    {
        if (!backKeyRegistered) return;
        backKeyRegistered = false;
        QZBackKeyManager.Context.Remove(OnBackKeyPressed);
    }

    private void OnBackKeyPressed()
    {
        Shake();
        // The action popped itself: it goes back on the stack so the next press shakes again.
        RegisterBackKey();
    }

    /// <summary>The confirm button.</summary>
    public void CheckWord()
    {
        if (Body != null) FadeGroups.SetInteractable(Body, false);
        string name = inputNameFieldUI?.Text ?? "";
        if (name.Length == 0)
        {
            Shake();
            if (Body != null) FadeGroups.SetInteractable(Body, true);
            return;
        }

        PlayerStatus.SetPlayerName(PronounKeyOf(SelectedOptionText()), name);
        // The body stays non-interactable until the popup is gone.
        HidePopUp();
    }

    private string SelectedOptionText()
    {
        if (treatmentPronounUI == null || treatmentPronounUI.Options.Count == 0) return "";
        return treatmentPronounUI.Options[treatmentPronounUI.Value];
    }

    /// <summary>The first key of the drop-down's list whose translation is the text; "" when none is.</summary>
    public string PronounKeyOf(string optionText)
    {
        LocalizeDropdown terms = treatmentPronounUI?.SceneObject.GetComponent<LocalizeDropdown>();
        if (terms == null) return "";
        foreach (string key in terms._Terms)
        {
            if (string.Equals(LocalizeDropdown.Translate(key), optionText, StringComparison.Ordinal)) return key;
        }

        return "";
    }

    /// <summary>The body shakes for half a second, 40 by 40 units, fading out, and comes back to where it was.</summary>
    public void Shake()
    {
        Shakes++;
        if (Body == null) return;
        shake?.Kill(false);
        Transform body = Body.Transform;
        body.LocalPosition = bodyRest;
        shake = Tweens.Shake(() => body.LocalPosition, v => body.LocalPosition = v, new Vector3(SHAKE_STRENGTH, SHAKE_STRENGTH, 0f), SHAKE_SECONDS, SHAKE_VIBRATO)
            .SetTarget(Body).SetUnscaled().Play();
    }
}
