using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.LiveOps;

/// <summary>
/// The pre-level popup ("preGame"): the stage number, one row per goal and the toggles of the active booster set
/// (the legacy three or the new three, by the booster record's "enableNewBoosters").
/// </summary>
public class PreLevelPopup : PreGamePopup
{
    public const string LEGACY_BOOSTERS = "Body/LegacyBoosters";
    public const string NEW_BOOSTERS = "Body/Boosters";
    public const string GOALS_HOLDER = "Body/Goals";
    public const string STAGE_LABEL = "Body/Stage";
    public const string PLAY_BUTTON = "Body/PlayButton";
    public const string NATIVE_AD_SPACE = "Body/NativeAdSpace";
    public const string TITLE_LABEL = "Body/Title";
    public const string TITLE_KEY = "pregame_title";
    public const string LEVEL_PARAMETER = "{[level]}";

    /// <summary>The toggles of the active booster set, in hierarchy order.</summary>
    public readonly List<PreGameBoosterButton> boosterButtons = new();

    public SceneObject legacyBoostersHolder;
    public SceneObject boostersHolder;
    public SceneObject goalsHolder;
    public SceneObject NativeAdSpace;
    public Text levelStageText;

    protected PieceConfig pieceConfig;
    protected TreasureConfigList treasureConfig;

    /// <summary>True when the legacy booster set is the active one.</summary>
    public bool UsesLegacyBoosters { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        legacyBoostersHolder ??= Transform.Find(LEGACY_BOOSTERS)?.SceneObject;
        boostersHolder ??= Transform.Find(NEW_BOOSTERS)?.SceneObject;
        goalsHolder ??= Transform.Find(GOALS_HOLDER)?.SceneObject;
        NativeAdSpace ??= Transform.Find(NATIVE_AD_SPACE)?.SceneObject;
        levelStageText ??= MetaUi.Find<Text>(this, STAGE_LABEL);
        Button play = MetaUi.Find<Button>(this, PLAY_BUTTON);
        if (play != null) play.OnClick += Play;
        LoadCatalogues();
        SetupBoosterButtons();
    }

    private void LoadCatalogues()
    {
        try
        {
            pieceConfig = Match3Assets.LoadPieceConfig();
            treasureConfig = Match3Assets.LoadTreasures();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException or FormatException)
        {
            QZDebug.LogError("PreGamePopup: cannot read the piece or treasure catalogue: " + e.Message, source: nameof(PreGamePopup));
        }
    }

    protected override void OnStart()
    {
        NativeAdSpace?.SetActive(false);
        Transform.LocalScale = Vector3.One;
        base.OnStart();
    }

    public override void SetupPopup()
    {
        ClearGoalRows();
        base.SetupPopup();
        if (levelStageText != null) levelStageText.Value = levelStage;
        Text title = MetaUi.Find<Text>(this, TITLE_LABEL);
        if (title != null) title.Value = LocalizationSystem.Get(TITLE_KEY, "Level {[level]}").Replace(LEVEL_PARAMETER, levelStage);
    }

    /// <summary>"enableNewBoosters" exactly "false" (or missing) makes the legacy set active, anything else the new one.</summary>
    public static bool IsLegacyBoosterSet(BoosterRemoteConfig record) =>
        string.Equals(record?.enableNewBoosters ?? "false", "false", StringComparison.Ordinal);

    public void SetupBoosterButtons()
    {
        UsesLegacyBoosters = IsLegacyBoosterSet(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig());
        legacyBoostersHolder?.SetActive(UsesLegacyBoosters);
        boostersHolder?.SetActive(!UsesLegacyBoosters);
        foreach (PreGameBoosterButton old in boosterButtons)
        {
            Toggle oldToggle = ToggleOf(old);
            if (oldToggle != null) oldToggle.OnValueChanged -= ToggleHandler(old);
        }

        boosterButtons.Clear();
        SceneObject active = UsesLegacyBoosters ? legacyBoostersHolder : boostersHolder;
        if (active == null) return;
        boosterButtons.AddRange(active.GetComponentsInChildren<PreGameBoosterButton>(true));
        foreach (PreGameBoosterButton button in boosterButtons)
        {
            Toggle toggle = ToggleOf(button);
            if (toggle != null) toggle.OnValueChanged += ToggleHandler(button);
        }
    }

    /// <summary>The button's toggle, also before the button itself has been set up.</summary>
    private static Toggle ToggleOf(PreGameBoosterButton button) => button.boosterUIButton ?? button.GetComponent<Toggle>();

    private readonly Dictionary<PreGameBoosterButton, Action<bool>> toggleHandlers = new();

    private Action<bool> ToggleHandler(PreGameBoosterButton button)
    {
        if (!toggleHandlers.TryGetValue(button, out Action<bool> handler))
        {
            handler = isOn => SelectBooster(button.booster, isOn);
            toggleHandlers[button] = handler;
        }

        return handler;
    }

    /// <summary>The first button of that booster in the active set, or null.</summary>
    public PreGameBoosterButton GetBoosterButton(BoosterInfo.PreGameBoosters booster) =>
        boosterButtons.FirstOrDefault(b => b.booster == booster);

    /// <summary>Switches every button of the booster on from outside; the toggles' reaction selects it.</summary>
    public void SelectBoosterByKind(BoosterInfo.PreGameBoosters booster)
    {
        foreach (PreGameBoosterButton button in boosterButtons.Where(b => b.booster == booster))
        {
            if (button.boosterUIButton != null && !button.boosterUIButton.IsOn) button.boosterUIButton.IsOn = true;
            else SelectBooster(booster, true);
        }
    }

    public override void InsertGoalLayout()
    {
        foreach (PreGameGoalRow row in PreGameGoalRows.Build(stageConfig, pieceConfig, treasureConfig, collectText, findText))
        {
            rowAmount = row.Amount;
            InsertGoalLayoutElement(row.Text, row.NameKey, row.Icon);
        }

        rowAmount = 0;
    }

    public override void InsertGoalLayoutElement(string customText, string pieceName, string goalSprite)
    {
        base.InsertGoalLayoutElement(customText, pieceName, goalSprite);
        if (goalsHolder == null) return;
        int index = goalRows.Count - 1;
        // The goal's picture at the left, its line beside it; rows from the top of the goals panel down.
        SceneObject row = MetaUi.Centered(goalsHolder, "Goal" + index, 720f, 96f);
        CentreGoalRows();
        string iconName = string.IsNullOrEmpty(goalSprite) ? null : goalSprite.Contains('/') ? goalSprite : GoalArtRoot + goalSprite;
        Sprite icon = iconName != null && Sprites.Has(iconName) ? Sprites.Get(iconName) : null;
        SceneObject picture = MetaUi.Centered(row, "Icon", 88f, 88f, -310f, 0f);
        Image image = MetaUi.Panel(picture, Color.White, icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        picture.SetActive(icon != null);
        Text line = MetaUi.Label(row, "Text", GoalLine(customText, pieceName, rowAmount), 40f, MetaUi.Ink, 580f, 90f, 50f, 0f);
        line.Alignment = TextAnchor.MiddleLeft;
        line.BestFit = true;
        line.MinFontSize = 26f;
    }

    /// <summary>The goal rows one under the other, the block centred in the goals panel: one goal leaves no empty band under it.</summary>
    private void CentreGoalRows()
    {
        int count = goalsHolder.Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var rect = goalsHolder.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new Vector2(0f, ((count - 1) / 2f - i) * GoalRowPitch);
        }
    }

    private const float GoalRowPitch = 104f;

    public const string VALUE_PARAMETER = "{[value]}";

    /// <summary>Where a goal's HUD picture named by the piece catalogue lives.</summary>
    public const string GoalArtRoot = "Art/Match3/Hud/";

    /// <summary>
    /// A goal row's line: the collect or find word, then the goal's name for its amount ("Collect" "12 red balls"),
    /// the amount put where the translation places it.
    /// </summary>
    public static string GoalLine(string customText, string nameKey, int amount)
    {
        string count = amount > 0 ? amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        string name = LocalizationSystem.Get(nameKey, "");
        if (string.IsNullOrEmpty(name)) name = (count.Length > 0 ? VALUE_PARAMETER + " " : "") + ReadableName(nameKey);
        name = name.Contains(VALUE_PARAMETER, StringComparison.Ordinal) ? name.Replace(VALUE_PARAMETER, count).Trim() : (count.Length > 0 ? count + " " + name : name);
        return string.IsNullOrEmpty(customText) ? name : customText + " " + name;
    }

    private int rowAmount;

    /// <summary>A goal name without a translation: the key without its amount suffix, words split.</summary>
    private static string ReadableName(string key)
    {
        string name = key ?? "";
        foreach (string suffix in new[] { "_singular", "_plural" })
        {
            if (name.EndsWith(suffix, StringComparison.Ordinal)) name = name[..^suffix.Length];
        }

        return name.Replace('_', ' ');
    }

    private void ClearGoalRows()
    {
        goalRows.Clear();
        if (goalsHolder == null) return;
        for (int i = goalsHolder.Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(goalsHolder.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>The picture of a booster button.</summary>
    public static Sprite IconOf(PreGameBoosterButton button) => button?.Transform.Find("LayoutIcon")?.SceneObject?.GetComponent<Image>()?.Sprite;

    /// <summary>Shows or hides the native-advert slot (not used by the pre-level flow).</summary>
    public void ShowNativeAdSpace(bool show) => NativeAdSpace?.SetActive(show);

    /// <summary>Shrinks the popup to leave room for a native advert (not used by the pre-level flow).</summary>
    public void ShrinkForNativeAd() => Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
}
