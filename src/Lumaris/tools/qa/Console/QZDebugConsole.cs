using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Color = Lumaris.Engine.Rendering.Color;
using LogLevel = Lumaris.Framework.LogLevel;

namespace Lumaris.Tools.QA;

/// <summary>The console's own pages; showing one hides the other four.</summary>
public enum ConsolePanel
{
    Logs = 0,
    LogsConfig = 1,
    BuildInfo = 2,
    AdsConfig = 3,
    AdsConfigParsed = 4,
}

/// <summary>
/// The on-screen debug console of debug builds: a corner button that opens the QA window, the last 200 log lines
/// that pass the log filters (from the framework's ring of 1000 records), the minimum-level buttons, a toggle per
/// source category, the remote-sink switch, the build settings (keys masked) and the two advert texts, beside the
/// frame-rate and memory overlay and the build label. Holding the corner button more than 2 seconds hides the
/// console for the rest of the run; holding the crash button more than 3 seconds ends the app with a fatal error.
/// Filters and level go straight into the framework's log settings. The QA pages of <see cref="QAPanelList"/>
/// share its window.
/// </summary>
public sealed class QZDebugConsole : Behaviour, IQZDebugConsole
{
    public const int LOG_COUNT = 200;
    public const float CRASH_PRESS_TIME = 3.0f;
    public const double HIDE_HOLD_SECONDS = 2.0;
    public const string CONSOLE_PAGE = "Console";
    public const string QA_TOOLS_OBJECT = "QATools";

    public static readonly Color HiddenLevelColor = Color.FromBytes(160, 160, 160);
    public static readonly Color HiddenLevelPressedColor = Color.FromBytes(100, 100, 100);
    public static readonly Color ShownLevelColor = Color.FromBytes(255, 228, 85);
    public static readonly Color ShownLevelPressedColor = Color.FromBytes(205, 158, 45);

    private static readonly LogLevel[] LevelOrder = { LogLevel.Verbose, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Critical };

    /// <summary>The live console (null in builds without it, and once hidden for the run).</summary>
    public static QZDebugConsole instance { get; private set; }

    static QZDebugConsole() => EngineHost.AfterReset += () => instance = null;

    // ---- the line components: text and colour of each of the 200 lines ----
    private readonly string[] _lineText = new string[LOG_COUNT];
    private readonly Color[] _lineColor = new Color[LOG_COUNT];

    private SourceTypes[] _srcTypes;
    private bool[] _srcTypesToggles;
    /// <summary>The minimum-level buttons, Verbose to Critical: a button's index is its level's value.</summary>
    private readonly LogLevelButton[] logLevelButtons;
    private readonly List<IQAPanel> _pages = new();
    private string[] _pageNames = Array.Empty<string>();
    private int _page;
    private int _seenLogVersion = -1;
    private double _pressedTime;
    private bool _dirty;
    private bool _crashHeld;
    private double _crashButtonPressTime;
    private bool _usesPanels;
    private SceneObject _qaTools;
    private static readonly string[] ConsoleOnly = { CONSOLE_PAGE };

    /// <summary>The local time of day in seconds (the console button's hold); replaced in tests.</summary>
    public Func<double> TimeOfDaySeconds = () => DateTime.Now.TimeOfDay.TotalSeconds;

    /// <summary>The game time in seconds (the crash button's hold); replaced in tests.</summary>
    public Func<double> GameClock = () => GameTime.TimeAsDouble;

    /// <summary>Ends the app at once with a fatal error; replaced in tests.</summary>
    public Action<string> FatalExit = message => Environment.FailFast(message);

    public DebugLogConfig config { get; private set; }

    /// <summary>True while the console's canvas is shown (false for good after the long press).</summary>
    public bool IsShown => DebugCanvas.Active;

    /// <summary>True while the QA window is open (the corner button's short press).</summary>
    public bool IsOpen { get; set; }

    public ConsolePanel ShownPanel { get; private set; } = ConsolePanel.Logs;
    public bool togShouldSendToRemote { get; private set; }
    public bool togSrcTypeAll { get; private set; } = true;
    public float CrashButtonFill { get; private set; }
    public string BuildInfoText { get; private set; } = string.Empty;
    public string AdsConfigText { get; private set; } = string.Empty;
    public string AdsConfigParsedText { get; private set; } = string.Empty;
    public DebugUiPosition ButtonCorner { get; private set; }

    public PerformanceDebugUI Performance { get; } = new PerformanceDebugUI();
    public BuildInfoUI BuildLabel { get; } = new BuildInfoUI();

    /// <summary>The overlays are drawn along the bottom edge of the screen, on the side away from the console button.</summary>
    public bool ShowPerformance { get; set; }
    public bool ShowBuildLabel { get; set; }

    /// <summary>"Build: " and the application version in the top-left corner (x 5, y 22), over the game.</summary>
    public bool ShowBuildVersion { get; set; }

    public BuildVersionDisplay BuildVersion { get; } = new BuildVersionDisplay();

    /// <summary>Every source category, in ascending unsigned order ("All" last).</summary>
    public IReadOnlyList<SourceTypes> SourceTypeValues => _srcTypes;

    /// <summary>The shown page of the QA window: 0 the console's own, then the QA pages in list order.</summary>
    public int Page
    {
        get => _page;
        set => _page = Math.Clamp(value, 0, _pages.Count);
    }

    /// <summary>Shows the QA page of that title; false when there is none.</summary>
    public bool ShowPage(string title)
    {
        int at = _pages.FindIndex(p => p.Title == title);
        if (at < 0) return false;
        Page = at + 1;
        return true;
    }

    /// <summary>
    /// The scene object that stands for the QA pages (named "QATools", under the console): while it is inactive the
    /// window shows the console's own page only.
    /// </summary>
    public SceneObject QAToolsObject => _qaTools;

    public bool QAPagesShown => _qaTools != null && !_qaTools.IsDestroyed && _qaTools.ActiveInHierarchy;

    /// <summary>The QA pages, in list order.</summary>
    public IReadOnlyList<IQAPanel> Pages => _pages;

    public string LineText(int index) => _lineText[index];

    public Color LineColor(int index) => _lineColor[index];

    public LogLevelButton VerboseLogLevelBtn { get; } = new LogLevelButton(LogLevel.Verbose);
    public LogLevelButton InfoLogLevelBtn { get; } = new LogLevelButton(LogLevel.Info);
    public LogLevelButton WarningLogLevelBtn { get; } = new LogLevelButton(LogLevel.Warning);
    public LogLevelButton ErrorLogLevelBtn { get; } = new LogLevelButton(LogLevel.Error);
    public LogLevelButton CriticalLogLevelBtn { get; } = new LogLevelButton(LogLevel.Critical);

    /// <summary>The log panel's component: says when the log panel is shown or hidden.</summary>
    public QZDebugUILogs LogsPanel { get; } = new QZDebugUILogs();

    /// <summary>The console's canvas: its corner button, window and overlays; deactivated for good by the long press.</summary>
    public DebugCanvas DebugCanvas { get; } = new DebugCanvas();

    public Color LevelButtonColor(LogLevel level) => logLevelButtons[(int)level].NormalColor;

    public Color LevelButtonPressedColor(LogLevel level) => logLevelButtons[(int)level].PressedColor;

    public bool CategoryToggle(SourceTypes type) => _srcTypesToggles[Array.IndexOf(_srcTypes, type)];

    public QZDebugConsole()
    {
        logLevelButtons = new[] { VerboseLogLevelBtn, InfoLogLevelBtn, WarningLogLevelBtn, ErrorLogLevelBtn, CriticalLogLevelBtn };
    }

    protected override void OnCreated()
    {
        config = DebugLogConfig.Get();
        ButtonCorner = config.AnchorPosition;
        for (int i = 0; i < LOG_COUNT; i++)
        {
            _lineText[i] = string.Empty;
            _lineColor[i] = Color.White;
        }

        var values = (SourceTypes[])Enum.GetValues(typeof(SourceTypes));
        Array.Sort(values, (a, b) => ((uint)a).CompareTo((uint)b));
        _srcTypes = values;
        _srcTypesToggles = new bool[values.Length];
        for (int i = 0; i < values.Length; i++) _srcTypesToggles[i] = true;

        instance = this;
        QZDebugUI.Register(this);
        _qaTools = new SceneObject(QA_TOOLS_OBJECT);
        _qaTools.Transform.SetParent(Transform, false);
        foreach (var make in QAPanelList.Pages)
        {
            var page = make();
            if (page != null) _pages.Add(page);
        }

        _pageNames = new string[_pages.Count + 1];
        _pageNames[0] = CONSOLE_PAGE;
        for (int i = 0; i < _pages.Count; i++) _pageNames[i + 1] = _pages[i].Title;
        RecolourLevelButtons(LogConfig.LevelOfLog);
    }

    protected override void OnStart()
    {
        _dirty = true;
        BuildInfoText = SafeBuildConfigText();
        AdsConfigText = QZDebugUI.AdsConfig;
        AdsConfigParsedText = QZDebugUI.AdsConfigParsed;
        CrashButtonFill = 0f;
        Performance.Start();
        BuildLabel.Start();
        ToolPanels.AddUser();
        _usesPanels = true;
    }

    protected override void OnDestroyed()
    {
        LeavePanels();
        QZDebugUI.Unregister(this);
        if (instance == this) instance = null;
    }

    private void LeavePanels()
    {
        if (!_usesPanels) return;
        _usesPanels = false;
        ToolPanels.RemoveUser();
    }

    private static string SafeBuildConfigText()
    {
        try { return BuildConfig.Get().ToString(); }
        catch (InvalidOperationException) { return string.Empty; }
    }

    public void RequestRedraw() => _dirty = true;

    /// <summary>True when a redraw is pending.</summary>
    public bool IsDirty => _dirty;

    protected override void OnUpdate()
    {
        if (!IsShown) return;
        Performance.Tick(GameTime.UnscaledDeltaTime);
        BuildLabel.Tick();
        // New records while the log page is open: the lines follow them.
        if (IsOpen && _page == 0 && ShownPanel == ConsolePanel.Logs && LogManagement.Version != _seenLogVersion) QZDebugUI.RefreshLogs();
        Step();
    }

    /// <summary>The console's windows, after every scene's own panels, so they float above a tool scene's.</summary>
    protected override void OnLateUpdate()
    {
        if (IsShown) Draw(ToolPanels.Current);
    }

    /// <summary>The frame's own work: the pending redraw and the crash button's fill.</summary>
    public void Step()
    {
        if (_dirty)
        {
            _dirty = false;
            Redraw();
        }

        if (_crashHeld) CrashButtonFill = (float)((GameClock() - _crashButtonPressTime) / CRASH_PRESS_TIME);
    }

    // ---- lines ----

    /// <summary>The last 200 passing history lines go into lines 200 - n onward, so the newest is line 199 (the top).</summary>
    public void Redraw()
    {
        _seenLogVersion = LogManagement.Version;
        int n = Math.Min(LogManagement.GetLogHistoryCount(), LOG_COUNT);
        int index = LOG_COUNT - n;
        foreach (string line in LogManagement.GetLogHistory(LOG_COUNT))
        {
            if (index >= LOG_COUNT) break;
            SetLine(index++, line);
        }
    }

    private void SetLine(int index, string markup)
    {
        ParseLine(markup, out string text, out Color color);
        _lineText[index] = text;
        _lineColor[index] = color;
        _wrapped[index] = null;
    }

    private readonly string[][] _wrapped = new string[LOG_COUNT][];
    private int _wrapColumns = 60;

    /// <summary>A line cut into pieces that fit the window (cut again when the window's width changes).</summary>
    private string[] Wrapped(int index)
    {
        if (_wrapped[index] != null) return _wrapped[index];
        string text = _lineText[index];
        var parts = new List<string>();
        for (int at = 0; at < text.Length; at += _wrapColumns)
        {
            parts.Add((at == 0 ? "" : "    ") + text.Substring(at, Math.Min(_wrapColumns, text.Length - at)));
        }

        return _wrapped[index] = parts.ToArray();
    }

    private void SetWrapWidth(float pixels)
    {
        // The panels' font is about 8 pixels a character; continuation lines are indented by four.
        int columns = Math.Max(20, (int)(pixels / 8.2f) - 4);
        if (columns == _wrapColumns) return;
        _wrapColumns = columns;
        Array.Clear(_wrapped);
    }

    /// <summary>A history line is "&lt;color=#rrggbb&gt;text&lt;/color&gt;\n": the text and its colour (white when unreadable).</summary>
    public static void ParseLine(string markup, out string text, out Color color)
    {
        color = Color.White;
        text = markup ?? string.Empty;
        const string open = "<color=", close = "</color>";
        if (text.StartsWith(open, StringComparison.Ordinal))
        {
            int end = text.IndexOf('>');
            if (end > open.Length)
            {
                color = ParseHex(text.Substring(open.Length, end - open.Length));
                text = text.Substring(end + 1);
            }
        }

        int closing = text.LastIndexOf(close, StringComparison.Ordinal);
        if (closing >= 0) text = text.Substring(0, closing);
        text = text.TrimEnd('\n');
    }

    private static Color ParseHex(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#'
            && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
        {
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }

        return Color.White;
    }

    private void BlankLines()
    {
        for (int i = 0; i < LOG_COUNT; i++)
        {
            _lineText[i] = string.Empty;
            _lineColor[i] = Color.White;
            _wrapped[i] = null;
        }
    }

    // ---- handlers of the console's controls ----

    public void OnPressShowLogs()
    {
        ShowPanel(ConsolePanel.Logs);
        QZDebugUI.RefreshLogs();
    }

    public void OnPressConfigLogs()
    {
        togShouldSendToRemote = LogConfig.ShouldSendToDatadog;
        ChangeLogLevel(LogConfig.LevelOfLog);
        ShowPanel(ConsolePanel.LogsConfig);
        QZDebugUI.RefreshLogs();
    }

    public void OnPressShowBuildInfo() => ShowPanel(ConsolePanel.BuildInfo);

    public void OnPressShowAdsConfig() => ShowPanel(ConsolePanel.AdsConfig);

    public void OnPressShowAdsConfigParsed() => ShowPanel(ConsolePanel.AdsConfigParsed);

    private void ShowPanel(ConsolePanel panel)
    {
        ShownPanel = panel;
        LogsPanel.SetEnabled(panel == ConsolePanel.Logs, this);
    }

    public void OnPressVerboseLogLevelBtn() => ChangeLogLevel(LogLevel.Verbose);

    public void OnPressInfoLogLevelBtn() => ChangeLogLevel(LogLevel.Info);

    public void OnPressWarningLogLevelBtn() => ChangeLogLevel(LogLevel.Warning);

    public void OnPressErrorLogLevelBtn() => ChangeLogLevel(LogLevel.Error);

    public void OnPressCriticalLogLevelBtn() => ChangeLogLevel(LogLevel.Critical);

    /// <summary>Buttons of hidden levels turn grey, the others yellow; the level becomes the minimum; the lines are redrawn.</summary>
    public void ChangeLogLevel(LogLevel level)
    {
        RecolourLevelButtons(level);
        LogConfig.LevelOfLog = level;
        BlankLines();
        Redraw();
    }

    private void RecolourLevelButtons(LogLevel level)
    {
        for (int i = 0; i < LevelOrder.Length; i++)
        {
            bool hidden = i < (int)level;
            logLevelButtons[i].NormalColor = hidden ? HiddenLevelColor : ShownLevelColor;
            logLevelButtons[i].PressedColor = hidden ? HiddenLevelPressedColor : ShownLevelPressedColor;
        }
    }

    public void OnPressClearLogs()
    {
        LogManagement.ResetLogs();
        BlankLines();
    }

    public void OnChangeShouldLogRemoteToogle(bool isOn)
    {
        togShouldSendToRemote = isOn;
        LogConfig.ShouldSendToDatadog = isOn;
    }

    /// <summary>"All" on: every category on and the filter [All]. Off: All leaves the filter.</summary>
    public void OnChangeToggleSrcTypeAll(bool isOn)
    {
        togSrcTypeAll = isOn;
        if (isOn)
        {
            for (int i = 0; i < _srcTypesToggles.Length; i++) _srcTypesToggles[i] = true;
            LogConfig.SetSourceTypeFilter(new List<SourceTypes> { SourceTypes.All });
        }
        else
        {
            LogConfig.RemoveSrcTypeToSourceTypeFilter(new[] { SourceTypes.All });
        }
    }

    /// <summary>A category's toggle changed: the filter becomes the categories that are on ([All] when all are).</summary>
    public void OnChangeToggleSrcType(SourceTypes type, bool isOn)
    {
        int at = Array.IndexOf(_srcTypes, type);
        if (at < 0 || type == SourceTypes.All) return;
        _srcTypesToggles[at] = isOn;
        bool anyOff = false;
        for (int i = 0; i < _srcTypes.Length; i++)
        {
            if (_srcTypes[i] != SourceTypes.All && !_srcTypesToggles[i]) anyOff = true;
        }

        if (anyOff && togSrcTypeAll) OnChangeToggleSrcTypeAll(false);
        if (!anyOff)
        {
            OnChangeToggleSrcTypeAll(true);
            return;
        }

        LogConfig.CleanSrcTypeFilter();
        for (int i = 0; i < _srcTypes.Length; i++)
        {
            if (_srcTypes[i] != SourceTypes.All && _srcTypesToggles[i]) LogConfig.AddSrcTypeToSourceTypeFilter(new[] { _srcTypes[i] });
        }
    }

    /// <summary>The corner button is pressed: its time of day is remembered.</summary>
    public void OnPressDebugButton() => _pressedTime = TimeOfDaySeconds();

    /// <summary>Released more than 2 seconds after the press: the console is hidden for the run. Sooner: the QA window opens or closes.</summary>
    public void OnReleaseDebugButton()
    {
        if (TimeOfDaySeconds() - _pressedTime > HIDE_HOLD_SECONDS)
        {
            Hide();
            return;
        }

        IsOpen = !IsOpen;
        if (IsOpen) QZDebugUI.RefreshLogs();
    }

    /// <summary>Hides the console for the rest of the run: its canvas goes, the static instance is dropped.</summary>
    public void Hide()
    {
        DebugCanvas.Active = false;
        IsOpen = false;
        LeavePanels();
        QZDebugUI.Unregister(this);
        if (instance == this) instance = null;
    }

    public void OnPressCrashButton()
    {
        _crashButtonPressTime = GameClock();
        _crashHeld = true;
        CrashButtonFill = 0f;
    }

    public void OnReleaseCrashButton()
    {
        if (!_crashHeld) return;
        double held = GameClock() - _crashButtonPressTime;
        QZDebug.Log("Crash button released.", nameof(QZDebugConsole));
        CrashButtonFill = 0f;
        _crashHeld = false;
        if (held > CRASH_PRESS_TIME)
        {
            QZDebug.Log("Triggering forced crash.", nameof(QZDebugConsole));
            ForceCrash();
        }
    }

    /// <summary>The test crash at once.</summary>
    public void ForceCrash() => FatalExit("Forced crash from the debug console");

    // ---- drawing ----

    private const float ButtonWidth = 64f, ButtonHeight = 52f;

    /// <summary>Where the corner button's window sits for a corner.</summary>
    public static Vector2 CornerPosition(DebugUiPosition corner, float width, float height, float screenWidth, float screenHeight) => corner switch
    {
        DebugUiPosition.TopRight => new Vector2(screenWidth - width, 0),
        DebugUiPosition.BottomLeft => new Vector2(0, screenHeight - height),
        DebugUiPosition.BottomRight => new Vector2(screenWidth - width, screenHeight - height),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Where the corner button goes when <paramref name="cover"/> (screen pixels, from the top) must stay in
    /// sight: just above it when the button at <paramref name="corner"/> would overlap it, else unchanged.
    /// </summary>
    public static Vector2 ClearOf(Vector2 corner, float width, float height, Rect? cover)
    {
        if (cover is not Rect c) return corner;
        bool overlaps = corner.X < c.X + c.Width && corner.X + width > c.X && corner.Y < c.Y + c.Height && corner.Y + height > c.Y;
        return overlaps ? new Vector2(corner.X, Math.Max(0f, c.Y - height - ButtonGap)) : corner;
    }

    private const float ButtonGap = 6f;

    /// <summary>Where the corner button was last drawn (screen pixels, from the top left).</summary>
    public Vector2 ButtonPosition { get; private set; }

    public static Vector2 ButtonSize => new Vector2(ButtonWidth, ButtonHeight);

    /// <summary>The map narrative's say dialog in screen pixels from the top, while it is shown: the button keeps off its text and its "go on" mark.</summary>
    private static Rect? ShownSayDialog(float screenHeight)
    {
        RectTransform dialog = Lumaris.Town.Map.Instance?.NarrativeScreen?.ShownSayDialog;
        if (dialog == null) return null;
        Rect r = dialog.ScreenRect;
        return new Rect(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
    }

    /// <summary>The frame in which the console last drew its button or window (-1: never).</summary>
    public int LastDrawnFrame { get; private set; } = -1;

    /// <summary>True when the console will draw in the current frame (shown, enabled and on an active object).</summary>
    public bool DrawsThisFrame => IsShown && IsActiveAndEnabled;

    private void Draw(IToolPanels ui)
    {
        if (!IsShown) return;
        LastDrawnFrame = GameTime.FrameCount;
        float w = Screen.Width, h = Screen.Height;
        var corner = ClearOf(CornerPosition(ButtonCorner, ButtonWidth, ButtonHeight, w, h), ButtonWidth, ButtonHeight, ShownSayDialog(h));
        ButtonPosition = corner;
        if (ui.Begin("QA", corner, new Vector2(ButtonWidth, ButtonHeight)))
        {
            switch (ui.HoldButton(IsOpen ? "Close" : "Open"))
            {
                case ButtonHold.Pressed:
                    OnPressDebugButton();
                    break;
                case ButtonHold.Released:
                    OnReleaseDebugButton();
                    break;
            }
        }

        ui.End();
        if (!IsShown) return;
        DrawOverlays(ui, w, h);
        if (QAPagesShown)
        {
            for (int i = 0; i < _pages.Count; i++)
            {
                if (_pages[i] is IQAOverlay overlay) overlay.DrawOverlay(ui);
            }
        }

        if (!IsOpen) return;

        bool wide = w > h;
        float width = wide ? Math.Min(620f, w - ButtonWidth - 16) : w - 16;
        var at = wide ? new Vector2(ButtonCorner is DebugUiPosition.TopRight or DebugUiPosition.BottomRight ? 8 : ButtonWidth + 8, 8) : new Vector2(8, ButtonHeight + 8);
        // The window leaves the bottom band to the overlays.
        var size = wide ? new Vector2(width, h - 16 - 64) : new Vector2(width, Math.Min(h - ButtonHeight - 16, h * 0.62f));
        SetWrapWidth(size.X - 24);
        if (ui.Begin("QA tools", at, size))
        {
            if (!QAPagesShown) _page = 0;
            ui.Combo("Page", ref _page, QAPagesShown ? _pageNames : ConsoleOnly);
            ui.Separator();
            if (_page == 0) DrawConsolePage(ui);
            else if (_page - 1 < _pages.Count) _pages[_page - 1].Draw(ui);
        }

        ui.End();
    }

    private void DrawOverlays(IToolPanels ui, float w, float h)
    {
        if (ShowBuildVersion) ui.DrawText(new Vector2(5, 22), Color.White, BuildVersion.Text);
        if (!ShowPerformance && !ShowBuildLabel) return;
        // Along the bottom edge, on a dark band of their own, away from the game's top bar and from the console button.
        float x = ButtonCorner == DebugUiPosition.BottomLeft ? w - 220 : 4;
        float y = h - 58;
        ui.DrawRect(new Vector2(x - 2, y - 2), new Vector2(x + 214, y + 54), new Color(0, 0, 0, 0.6f), filled: true);
        if (ShowPerformance)
        {
            ui.DrawText(new Vector2(x, y), Color.White, Performance.FpsText);
            ui.DrawText(new Vector2(x, y + 17), Color.White, Performance.MemoryText);
        }

        if (ShowBuildLabel) ui.DrawText(new Vector2(x, y + 34), Color.White, BuildLabel.Text);
    }

    private void DrawConsolePage(IToolPanels ui)
    {
        if (ui.Button("Logs")) OnPressShowLogs();
        ui.SameLine();
        if (ui.Button("Settings")) OnPressConfigLogs();
        ui.SameLine();
        if (ui.Button("Build")) OnPressShowBuildInfo();
        ui.SameLine();
        if (ui.Button("Ads")) OnPressShowAdsConfig();
        ui.SameLine();
        if (ui.Button("Ads parsed")) OnPressShowAdsConfigParsed();
        ui.Separator();
        switch (ShownPanel)
        {
            case ConsolePanel.Logs:
                if (ui.Button("Clear")) OnPressClearLogs();
                ui.SameLine();
                switch (ui.HoldButton("Crash (hold 3 s)"))
                {
                    case ButtonHold.Pressed:
                        OnPressCrashButton();
                        break;
                    case ButtonHold.Released:
                        OnReleaseCrashButton();
                        break;
                }

                if (_crashHeld) ui.ProgressBar(CrashButtonFill, null);
                for (int i = LOG_COUNT - 1; i >= 0; i--)
                {
                    if (_lineText[i].Length == 0) continue;
                    foreach (string part in Wrapped(i)) ui.TextColored(_lineColor[i], part);
                }

                break;
            case ConsolePanel.LogsConfig:
                DrawSettings(ui);
                break;
            case ConsolePanel.BuildInfo:
                ui.Text(BuildInfoText);
                break;
            case ConsolePanel.AdsConfig:
                ui.Text(AdsConfigText);
                break;
            case ConsolePanel.AdsConfigParsed:
                ui.Text(AdsConfigParsedText);
                break;
        }
    }

    private void DrawSettings(IToolPanels ui)
    {
        ui.Text("Minimum level");
        for (int i = 0; i < LevelOrder.Length; i++)
        {
            if (i > 0) ui.SameLine();
            if (ui.Button(LevelOrder[i].ToString())) ChangeLogLevel(LevelOrder[i]);
        }

        for (int i = 0; i < LevelOrder.Length; i++)
        {
            if (i > 0) ui.SameLine();
            ui.TextColored(logLevelButtons[i].NormalColor, LevelOrder[i].ToString());
        }

        bool remote = togShouldSendToRemote;
        if (ui.Checkbox("Send to the remote log sink", ref remote)) OnChangeShouldLogRemoteToogle(remote);
        bool all = togSrcTypeAll;
        if (ui.Checkbox("All", ref all)) OnChangeToggleSrcTypeAll(all);
        for (int i = 0; i < _srcTypes.Length; i++)
        {
            if (_srcTypes[i] == SourceTypes.All) continue;
            bool on = _srcTypesToggles[i];
            if (ui.Checkbox(_srcTypes[i].ToString(), ref on)) OnChangeToggleSrcType(_srcTypes[i], on);
        }

        bool perf = ShowPerformance;
        if (ui.Checkbox("Frame rate and memory", ref perf)) ShowPerformance = perf;
        bool label = ShowBuildLabel;
        if (ui.Checkbox("Build label", ref label)) ShowBuildLabel = label;
        bool version = ShowBuildVersion;
        if (ui.Checkbox("Build version (top left)", ref version)) ShowBuildVersion = version;
    }
}

/// <summary>One minimum-level button of the console: its level and its two colours (normal and pressed).</summary>
public sealed class LogLevelButton(LogLevel level)
{
    public LogLevel Level { get; } = level;
    public Color NormalColor { get; set; } = QZDebugConsole.ShownLevelColor;
    public Color PressedColor { get; set; } = QZDebugConsole.ShownLevelPressedColor;
}

/// <summary>The console's canvas: while active the corner button, the window and the overlays are drawn.</summary>
public sealed class DebugCanvas
{
    public bool Active { get; set; } = true;
}

/// <summary>What <see cref="QZDebugUILogs.DebugUILogsStatusEvent"/> carries: whether the log panel is now shown.</summary>
public sealed class DebugUIEventArgs(bool isEnabled) : EventArgs
{
    public bool IsEnabled { get; } = isEnabled;
}

/// <summary>The console's log panel: raises <see cref="DebugUILogsStatusEvent"/> when it is shown (true) or hidden (false).</summary>
public sealed class QZDebugUILogs
{
    public static event EventHandler<DebugUIEventArgs> DebugUILogsStatusEvent;

    /// <summary>The log panel is the one the console opens on.</summary>
    public bool IsEnabled { get; private set; } = true;

    public void SetEnabled(bool enabled, object sender)
    {
        if (enabled == IsEnabled) return;
        IsEnabled = enabled;
        DebugUILogsStatusEvent?.Invoke(sender, new DebugUIEventArgs(enabled));
    }
}
