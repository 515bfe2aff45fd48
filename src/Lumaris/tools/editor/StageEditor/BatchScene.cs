/*
 * Draws the automatic player's batch screen anew each frame and passes input on to a
 * BatchAutomaticPlayerManager, which holds the stage list, the chosen tiles and the batch itself.
 * OnStart makes the manager; each OnUpdate lets it advance first, then refills the typed fields
 * from the selected tile, then draws the three panels, whose controls call the manager's setters
 * straight away. The scene keeps only what drawing needs: the fields' text, the page of the stage
 * grid and the wrapped scale lines. Destroying the scene aborts the batch, so a run does not
 * outlive its screen.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The automatic player's batch screen ("AutomaticPlayerBatch"): the catalogue's stages with a filter and the saved
/// batches, the chosen stages as tiles with their bars, the selected tile's run settings, Run and Abort, and the
/// summary rows of the batch. Reached from the stage editor's "Batch runs" button (and <c>--scene</c>). A
/// development tool: its texts are the designers' own (English).
/// </summary>
public sealed class BatchScene : Behaviour
{
    public const string SCENE_NAME = "AutomaticPlayerBatch";

    public static BatchScene instance { get; private set; }

    /// <summary>
    /// Null until OnStart has run, hence the null checks in OnUpdate and OnDestroyed.
    /// </summary>
    public BatchAutomaticPlayerManager Manager { get; private set; }

    // The parameter panel's fields as typed; refreshed from the tile when another one is selected.
    private string _moves = "", _threshold = "", _delayed = "", _attempts = "", _minimum = "", _search = "";
    private bool _missing, _double, _tenMore;
    private int _profileIndex;
    /// <summary>
    /// The tile the fields were last filled from; comparing it by reference with the manager's
    /// selection shows when another tile was selected.
    /// </summary>
    private BatchSelectedStage _shown;
    /// <summary>
    /// Counted from 0; the panel shows it plus one.
    /// </summary>
    private int _page;
    private readonly List<string> _visible = new();
    private readonly List<string> _scaleLines = new();
    /// <summary>
    /// Panel width in whole pixels for which the scale lines were wrapped; -1 matches no drawn
    /// width, so the first frame wraps them.
    /// </summary>
    private int _scaleWidth = -1;
    private static readonly Lumaris.Engine.Rendering.Color ScaleColor = new(0.75f, 0.75f, 0.75f);
    private const float StageButtonWidth = 92f;
    private const float RowHeight = 22f;

    public static void Build(Scene scene) => new SceneObject(SCENE_NAME).AddComponent<BatchScene>();

    protected override void OnStart()
    {
        instance = this;
        // Paired with RemoveUser in OnDestroyed; keep the two calls balanced.
        ToolPanels.AddUser();
        // Beside the game's data (the autoplay command's default folder when no other data folder is given).
        Manager = new BatchAutomaticPlayerManager(Path.Combine(Device.PersistentDataPath, "AutomaticPlayer"));
        // IndexOf gives -1 when the default profile is not listed; the Max below turns that into
        // the first entry.
        int generalist = Manager.PlayerProfiles.IndexOf(BatchSelectedStage.DEFAULT_PLAYER_PROFILE);
        _profileIndex = Math.Max(0, generalist);
    }

    protected override void OnDestroyed()
    {
        ToolPanels.RemoveUser();
        Manager?.AbortBatch();
        // Cleared only while it still points here, so a newer scene that has already registered
        // itself is kept.
        if (instance == this) instance = null;
    }

    /// <summary>Makes a tile the selected one; the panel shows its settings.</summary>
    public void Select(BatchSelectedStage tile)
    {
        // The manager owns the selection. The refresh follows at once, so the new tile's values
        // replace the fields even if one of them has the keyboard.
        Manager.SelectedStage = tile;
        UpdateStageUI();
    }

    /// <summary>The panel's fields from the selected tile.</summary>
    public void UpdateStageUI()
    {
        var t = Manager.SelectedStage;
        // Recorded before the null check, so having no selection also counts as shown; the fields
        // then keep their earlier values.
        _shown = t;
        if (t == null) return;
        string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);
        _moves = Whole(t.NumberOfMoves);
        _threshold = Whole(t.ThresholdMoves);
        _delayed = Whole(t.DelayMoves);
        _attempts = Whole(t.NumberofAttempts);
        _minimum = Whole(t.MinimumProbability);
        _missing = t.MissingFruit;
        _double = t.DoubleFruit;
        _tenMore = t.TenMoreMoves;
        // The slider belongs to the manager, so this refresh writes there and not into a field of
        // the scene.
        Manager.IntelligenceSlider.value = t.IntelligenceSliderValue;
        int index = Manager.PlayerProfiles.IndexOf(t.PlayerProfile);
        // A profile name missing from the list shows as the first entry, while the tile keeps its
        // own name until another one is picked.
        _profileIndex = Math.Max(0, index);
    }

    protected override void OnUpdate()
    {
        if (Manager == null) return;
        Manager.Update();
        // The fields follow the tile except while one of them is being typed in.
        if (!ReferenceEquals(_shown, Manager.SelectedStage) || !ToolPanels.Current.WantsKeyboard) UpdateStageUI();

        var panels = ToolPanels.Current;
        // The floor of 320 keeps the panel sizes positive in a tiny window. At 1920x1080 the
        // panels are three columns 640 wide; at 1080x1920 two of 540x960 stand above a batch panel
        // of 1080x960.
        float w = Math.Max(320, Screen.Width), h = Math.Max(320, Screen.Height);
        if (w >= h)
        {
            float third = w / 3f;
            StagesPanel(panels, Vector2.Zero, new Vector2(third, h));
            BatchPanel(panels, new Vector2(third, 0), new Vector2(third, h));
            SettingsPanel(panels, new Vector2(2 * third, 0), new Vector2(w - 2 * third, h));
        }
        else
        {
            float half = w / 2f, top = h * 0.5f;
            StagesPanel(panels, Vector2.Zero, new Vector2(half, top));
            SettingsPanel(panels, new Vector2(half, 0), new Vector2(w - half, top));
            BatchPanel(panels, new Vector2(0, top), new Vector2(w, h - top));
        }
    }

    private void StagesPanel(IToolPanels panels, Vector2 at, Vector2 size)
    {
        var list = Manager.BatchStageList;
        if (panels.Begin("Stages", at, size))
        {
            if (panels.Button("Stage editor")) Scenes.Load(StageEditorScene.SCENE_NAME);
            panels.Separator();
            // Opened after the "Stage editor" button, so that one stays usable while the list is
            // locked.
            panels.PushDisabled(list.Locked);
            var saved = list.SavedBatchesDropdown;
            // The combo edits a local copy; the picked index reaches the list only through
            // LoadBatch.
            int selected = saved.value;
            if (panels.Combo("Saved batch", ref selected, saved.options)) list.LoadBatch(selected);
            if (panels.Button("Save batch")) list.SaveCurrentBatch();
            foreach (string error in list.LoadErrors) panels.TextColored(BatchSelectedStage.FAILED_COLOR, error);
            panels.Separator();
            if (panels.InputText("Search", ref _search, 32))
            {
                list.FilterStages(_search);
                // A new filter changes what each page holds, so the view returns to the first.
                _page = 0;
            }
            // The catalogue as a grid of stage buttons, a page of it at a time so it fits the panel.
            _visible.Clear();
            _visible.AddRange(list.VisibleStages());
            // Only sets how many buttons a page holds. A 640x1080 panel gives 630 / 92 = 6 columns
            // and 880 / 22 = 40 rows, so 240 a page.
            int columns = Math.Max(1, (int)((size.X - 10) / StageButtonWidth));
            int rows = Math.Max(2, (int)((size.Y - 200) / RowHeight));
            int perPage = columns * rows;
            // Division rounded up: 241 stages at 240 a page make 2 pages, and an empty result
            // still counts as 1.
            int pages = Math.Max(1, (_visible.Count + perPage - 1) / perPage);
            // The list or the panel may have changed since the last frame, so the page is brought
            // into range before it is used.
            _page = Math.Clamp(_page, 0, pages - 1);
            if (panels.Button("<##page")) _page = Math.Max(0, _page - 1);
            panels.SameLine();
            panels.Text($"page {_page + 1}/{pages}");
            panels.SameLine();
            // The page text is already drawn here, so after this button the grid moves on at once
            // and the number follows next frame.
            if (panels.Button(">##page")) _page = Math.Min(pages - 1, _page + 1);
            for (int i = _page * perPage, n = 0; i < _visible.Count && n < perPage; i++, n++)
            {
                if (n > 0) panels.SameLine();
                if (panels.Button(_visible[i] + "##stage")) list.StageSelected(_visible[i]);
            }
            panels.PopDisabled();
        }
        panels.End();
    }

    private void BatchPanel(IToolPanels panels, Vector2 at, Vector2 size)
    {
        if (panels.Begin("Batch", at, size))
        {
            panels.PushDisabled(!Manager.RunAndAbortInteractable);
            if (panels.Button(Manager.RunAndAbortText + "##run"))
            {
                if (Manager.Running) Manager.AbortBatch();
                else Manager.RunBatch();
            }
            panels.PopDisabled();
            panels.SameLine();
            panels.TextColored(Manager.RunAndAbortColor, Manager.Running ? "running" : Manager.chosenStages.Count + " stages");
            panels.PushDisabled(Manager.Running);
            bool blind = Manager.BlindToRefills;
            if (panels.Checkbox("Blind to the refills", ref blind)) Manager.BlindToRefills = blind;
            panels.PopDisabled();
            var chosen = Manager.chosenStages;
            for (int i = 0; i < chosen.Count; i++)
            {
                var tile = chosen[i];
                // The index keeps the labels different when two tiles have the same text.
                if (panels.Button(tile.Text + "##tile" + i)) Select(tile);
                panels.SameLine();
                panels.PushDisabled(!tile.DeleteInteractable);
                if (panels.Button("x##delete" + i))
                {
                    // Removal changes the list being walked, so the loop ends here and the
                    // remaining tiles are drawn next frame. The break skips the PopDisabled below,
                    // so this branch needs its own.
                    Manager.RemoveStage(tile);
                    panels.PopDisabled();
                    break;
                }
                panels.PopDisabled();
                panels.SameLine();
                panels.TextColored(tile.TileColor, TileState(tile, Manager.Running));
                panels.ProgressBar(tile.LoadingBar, "");
            }
            if (Manager.batchOutputFilePath != null)
            {
                panels.Separator();
                panels.Text("Report: " + Path.GetFileName(Manager.batchOutputFilePath));
                foreach (var row in Manager.Summaries)
                    panels.Text(string.Format(CultureInfo.InvariantCulture, "{0}: win {1:0.##}, avg {2:0.#}, min {3}, fuu {4:0.##}",
                        row.StageName, row.WinRate, row.WinAverageMoves, row.MinimumWinMoves, row.FuuFactor));
                foreach (string error in Manager.Errors) panels.TextColored(BatchSelectedStage.FAILED_COLOR, error);
            }
        }
        panels.End();
    }

    /// <summary>The tile's state in words; a part-filled bar outside a batch is a stage that Abort stopped.</summary>
    private static string TileState(BatchSelectedStage tile, bool batchRunning)
    {
        // Colour is tested before the bar, so a tile in the done colour reads "done" whatever its
        // bar holds. With none of the three colours, a bar at 0.4 reads "running" during a batch
        // and "stopped" outside one.
        if (tile.TileColor.Equals(BatchSelectedStage.DONE_COLOR)) return "done";
        if (tile.TileColor.Equals(BatchSelectedStage.FAILED_COLOR)) return "failed";
        if (tile.TileColor.Equals(BatchSelectedStage.SELECTED_COLOR)) return "selected";
        if (tile.LoadingBar > 0) return batchRunning ? "running" : "stopped";
        return tile.NumberofAttempts + " attempts";
    }

    private void SettingsPanel(IToolPanels panels, Vector2 at, Vector2 size)
    {
        var t = Manager.SelectedStage;
        if (panels.Begin("Stage settings", at, size))
        {
            panels.Text(t == null ? "Select a chosen stage" : t.Text + " (" + t.StageConfig.numberOfMoves + " moves)");
            panels.PushDisabled(!Manager.ParametersInteractable);
            // The text is handed over as typed, without parsing here; the same goes for the other
            // number fields.
            if (panels.InputText("Moves to test", ref _moves, 6)) Manager.SetNumberOfMoves(_moves);
            if (panels.InputText("Attempts", ref _attempts, 6)) Manager.SetNumberOfAttempts(_attempts);
            // The bound check keeps the lookup inside the list, for instance when there are no
            // profiles and the index is 0.
            if (panels.Combo("Profile", ref _profileIndex, Manager.PlayerProfiles) && _profileIndex < Manager.PlayerProfiles.Count)
                Manager.SetPlayerProfile(Manager.PlayerProfiles[_profileIndex]);
            var slider = Manager.IntelligenceSlider;
            float intelligence = slider.value;
            if (panels.SliderFloat("Intelligence", ref intelligence, slider.minValue, slider.maxValue)) Manager.SetIntelligence(intelligence);
            // Closed here and opened again below, so the scale text is drawn outside the disabled
            // block.
            panels.PopDisabled();
            // The scale's meaning, cut to the panel's width (the panels' font is about 7 pixels a character).
            if (_scaleWidth != (int)size.X)
            {
                _scaleWidth = (int)size.X;
                _scaleLines.Clear();
                // A panel 640 wide leaves 616 / 7.2, cut to 85 characters a line.
                int chars = (int)((size.X - 24) / 7.2f);
                _scaleLines.AddRange(IntelligenceScale.Wrap(IntelligenceScale.Line, chars));
                _scaleLines.AddRange(IntelligenceScale.Wrap(IntelligenceScale.Person, chars));
            }
            foreach (string line in _scaleLines) panels.TextColored(ScaleColor, line);
            panels.PushDisabled(!Manager.ParametersInteractable);
            if (panels.Checkbox("Missing fruit", ref _missing)) Manager.SetMissingFruit(_missing);
            if (panels.Checkbox("Double fruit", ref _double)) Manager.SetDoubleFruit(_double);
            if (panels.Checkbox("Use 10 more moves", ref _tenMore)) Manager.SetTenMoreMoves(_tenMore);
            if (panels.InputText("Moves threshold", ref _threshold, 6)) Manager.SetThresholdMoves(_threshold);
            if (panels.InputText("Delayed moves", ref _delayed, 6)) Manager.SetDelayMoves(_delayed);
            if (panels.InputText("Min. spawn probability", ref _minimum, 6)) Manager.SetMinimumProbability(_minimum);
            panels.PopDisabled();
        }
        panels.End();
    }
}
