using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Tools.QA;

/// <summary>
/// Shows one popup straight from its template, outside the screen manager's queue: the popup is made under its
/// canvas, destroyed through the instance manager once it has hidden, and shown.
/// </summary>
public sealed class ShowPopupQAButton
{
    public Template popupTemplate;
    public Transform canvas;

    public ShowPopupQAButton(Template popupTemplate, Transform canvas)
    {
        this.popupTemplate = popupTemplate;
        this.canvas = canvas;
    }

    /// <summary>The popup shown, or null when the template makes none.</summary>
    public PopupBase OnClick()
    {
        SceneObject made = PopupBase.InstantiatePopUp(popupTemplate, canvas);
        PopupBase popup = made?.GetComponent<PopupBase>();
        if (popup == null)
        {
            if (made != null) QZInstanceManager.Instance.Destroy(made);
            QZDebug.LogError("ShowPopupQAButton: the template " + popupTemplate?.Name + " makes no popup", source: nameof(ShowPopupQAButton));
            return null;
        }

        popup.OnHide += () => QZInstanceManager.Instance.Destroy(made);
        popup.Show(0f);
        return popup;
    }

    /// <summary>One button per popup configuration of the screen manager, each under its configuration's canvas.</summary>
    public static List<(string id, ShowPopupQAButton button)> ForScreenConfigs()
    {
        var list = new List<(string, ShowPopupQAButton)>();
        if (!ScreenManager.Exists) return list;
        var manager = ScreenManager.instance;
        foreach (var config in manager.GetAllScreenConfigs())
        {
            if (config.canvasLayer != CanvasLayer.POPUP || !Templates.IsRegistered(config.template)) continue;
            list.Add((config.id, new ShowPopupQAButton(Templates.Get(config.template), manager.GetCanvas(config.canvasLayer))));
        }

        return list;
    }
}

/// <summary>The stage resave of the stage files: shown, never usable (the stages are saved by the stage editor).</summary>
public sealed class ResaveStagesButton
{
    public bool interactable = true;

    public void Start() => interactable = false;
}

/// <summary>
/// Takes the QA tools away for the rest of the run: the scene object named "QATools" is deactivated and the debug
/// console, its corner button with it, is hidden until the app restarts, so the game shows as a player sees it.
/// </summary>
public static class QAToolsDisable
{
    /// <summary>False when no active "QATools" object exists.</summary>
    public static bool DisableQATool()
    {
        SceneObject tools = SceneObject.Find(QZDebugConsole.QA_TOOLS_OBJECT);
        if (tools == null) return false;
        tools.SetActive(false);
        QZDebugConsole.instance?.Hide();
        return true;
    }
}
