using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Picks the orthographic size of the camera on its object from the screen's aspect ratio: it shows
/// <see cref="targetCameraSize"/> vertically unless the visible half-width would exceed <see cref="maxCameraWidth"/>.
/// </summary>
public sealed class CameraResizer : Behaviour
{
    private static readonly object gate = new object();
    private static Action onCameraAdjusted;

    public float targetCameraSize = 2.844883f;
    public float maxCameraWidth = 1.905064f;

    [JsonIgnore] public float aspectRatio { get; private set; }
    [JsonIgnore] public float cameraSize { get; private set; }
    [JsonIgnore] public float cameraWidth { get; private set; }
    [JsonIgnore] public Camera camera { get; private set; }

    /// <summary>The resizer that adjusted last.</summary>
    public static CameraResizer instance { get; private set; }

    /// <summary>Raised when a resizer changed its camera's size.</summary>
    public static event Action OnCameraAdjusted
    {
        add { lock (gate) onCameraAdjusted += value; }
        remove { lock (gate) onCameraAdjusted -= value; }
    }

    internal static void ForgetInstance()
    {
        instance = null;
        lock (gate) onCameraAdjusted = null;
    }

    protected override void OnStart() => AdjustCameraSize();

    public void AdjustCameraSize()
    {
        instance = this;
        camera ??= GetComponent<Camera>();
        aspectRatio = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        if (camera == null)
        {
            PresentationLog.Error("CameraResizer: no camera on " + Name);
            return;
        }
        cameraSize = camera.OrthographicSize;
        cameraWidth = cameraSize * aspectRatio;
        float size = ScreenFit.CameraSize(aspectRatio, targetCameraSize, maxCameraWidth);
        if (size == camera.OrthographicSize) return;
        camera.OrthographicSize = size;
        Action handler;
        lock (gate) handler = onCameraAdjusted;
        handler?.Invoke();
    }
}
