using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The home screen's flow: at its first frame it fills the start-up bar to the end and starts the home
/// initialisation (packages, map rebuild), whose end plays the entry animations. It owns the back key (the quit
/// confirmation, opened once) and the social connect button; its play button leads to the town map.
/// </summary>
public class HomeFlowController : Behaviour
{
    public const string SCENE_NAME = "Home";
    public const string MAP_SCENE = "MapScene";
    public const float START_FILL_SECONDS = 1.5f;
    public const float SNAPSHOT_SECONDS = 0.2f;
    public const float MAP_LOADING_SECONDS = 1f;
    public const string LOGIN_FAILED = "HomeFlowController: facebook login failed - ";

    /// <summary>The controller of the open home screen, set when it initialises.</summary>
    public static HomeFlowController instance;

    /// <summary>Makes the home initialisation; the real one over the framework's services unless a test sets another.</summary>
    public static Func<Action, HomeInitializationManager> InitializerFactory { get; set; }

    static HomeFlowController()
    {
        EngineHost.AfterReset += () =>
        {
            instance = null;
            InitializerFactory = null;
        };
    }

    public Transform screenCanvas;
    public Button playButton;
    public Template quitGamePopupTemplate;
    public Template notConnectedFacebookPopupTemplate;
    public List<SimpleInOutAnimation> initAnimations = new List<SimpleInOutAnimation>();

    /// <summary>The loading screen shown on the way to the map.</summary>
    public Template mapLoadingTemplate;

    /// <summary>The interface placed on a kept canvas, which goes with the scene.</summary>
    public SceneObject interfaceRoot;

    private QuitGamePopup _quitGamePopup;
    private HomeInitializationManager _homeInitializer;
    private IHomeSocialLogin _login;
    private bool _leaving;

    public HomeInitializationManager Initializer => _homeInitializer;

    public QuitGamePopup QuitPopup => EngineObject.Alive(_quitGamePopup) ? _quitGamePopup : null;

    /// <summary>True once the entry animations were started.</summary>
    public bool AnimationsStarted { get; private set; }

    protected override void OnCreated()
    {
        _login = HomeServices.SocialLogin;
        _login.OnLoginFinished += OnLoginFinished;
    }

    protected override void OnStart()
    {
        Tweens.Validate();
        instance = this;
        AudioManager.TransitionToDefaultSnapshot(SNAPSHOT_SECONDS);
        QZApp.Audio?.PlaySound(QZAudioTriggers.SFX_INTERFACE_WELCOME, true, -1);
        QZBackKeyManager.SetDefaultAction(ShowQuitGame, true);
        if (playButton != null) playButton.OnClick += Play;

        InitializationProgressBar bar = InitializationProgressBar.Instance;
        if (bar.InitializationProgress >= 1f)
        {
            // The home screen loaded again in this process: the bar's stored target is already full, so it is
            // emptied, or the fill would not animate, never complete and nothing would start.
            bar.ClearProgressTarget();
            bar.InitializationBarVisibility = true;
        }

        bar.InitializationBarDurationAnimation = START_FILL_SECONDS;
        bar.InitializationProgress = 1f;
        _homeInitializer = InitializerFactory != null ? InitializerFactory(StartHomeAnimations) : new HomeInitializationManager(StartHomeAnimations);
        _ = SessionManager.Instance;
    }

    protected override void OnDestroyed()
    {
        if (_login != null) _login.OnLoginFinished -= OnLoginFinished;
        if (ReferenceEquals(instance, this)) instance = null;
        if (QZBackKeyManager.Exists && QZBackKeyManager.Context.defaultBackKeyAction == (Action)ShowQuitGame) QZBackKeyManager.SetDefaultAction(null, false);
        if (interfaceRoot != null && !interfaceRoot.IsDestroyed) SceneObject.Destroy(interfaceRoot);
        if (QZTouchLocker.isLocked) QZTouchLocker.UnlockScreen();
    }

    /// <summary>The back key's default action: the quit confirmation, unless one is open.</summary>
    public void ShowQuitGame()
    {
        if (QuitPopup != null) return;
        _quitGamePopup = ShowQuitGamePopup();
    }

    public QuitGamePopup ShowQuitGamePopup()
    {
        QuitGamePopup popup = PopupBase.InstantiatePopUp(quitGamePopupTemplate, screenCanvas)?.GetComponent<QuitGamePopup>();
        if (popup == null)
        {
            QZDebug.LogError("HomeFlowController: no quit popup template", source: nameof(HomeFlowController));
            return null;
        }

        popup.OnConfirm += AppManager.QuitApp;
        popup.OnCancel += popup.HidePopUp;
        popup.OnHide += () => PresentationObjects.Destroy(popup.SceneObject);
        popup.Show(0f);
        return popup;
    }

    /// <summary>The connect button: the screen locks until the login ends.</summary>
    public void ConnectFacebook()
    {
        SetInteractable(false);
        try
        {
            _login.Login();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.Net.Http.HttpRequestException)
        {
            OnLoginFinished(new HomeLoginResult(false, e.Message));
        }
    }

    private void OnLoginFinished(HomeLoginResult result)
    {
        SetInteractable(true);
        if (result.success) return;
        QZDebug.Log(LOGIN_FAILED + result.message, nameof(HomeFlowController));
        ShowNotConnectedFacebookPopup();
    }

    public PopupBase ShowNotConnectedFacebookPopup()
    {
        PopupBase popup = PopupBase.InstantiatePopUp(notConnectedFacebookPopupTemplate, screenCanvas)?.GetComponent<PopupBase>();
        PresentationLog.Assert(popup != null, "HomeFlowController: no not-connected popup template");
        if (popup == null) return null;
        popup.OnHide += () => PresentationObjects.Destroy(popup.SceneObject);
        popup.Show(0f);
        return popup;
    }

    /// <summary>Shows every entry animation in order, each after its own start delay.</summary>
    public void StartHomeAnimations()
    {
        AnimationsStarted = true;
        foreach (SimpleInOutAnimation animation in initAnimations)
        {
            if (animation != null && !animation.IsDestroyed) animation.Show(animation.awakeDelay, false);
        }
    }

    public void SetInteractable(bool interactable)
    {
        if (playButton != null) playButton.Interactable = interactable;
        QZBackKeyManager.EnableHandleBackKey(interactable);
        if (interactable)
        {
            QZTouchLocker.UnlockScreen();
        }
        else
        {
            QZTouchLocker.LockScreen(AppManager.instance.waitingScreenTemplate);
        }
    }

    /// <summary>The play button: on to the town map behind the loading screen.</summary>
    public void Play()
    {
        if (_leaving) return;
        _leaving = true;
        QZLoadingScreenManager.instance.LoadScene(MAP_SCENE, mapLoadingTemplate, MAP_LOADING_SECONDS);
    }
}
