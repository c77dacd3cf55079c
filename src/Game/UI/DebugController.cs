namespace Tenpin.UI;

/// <summary>
/// Writes each new frame-rate reading into the developer's read-out "Boot/UI_Debug/Canvas/Panel_DebugFPS"
/// as the number followed by " fps"; without that panel (a run without the debug setting) it does nothing.
/// </summary>
public class DebugController
{
    public const string PANEL_PATH = "Boot/UI_Debug/Canvas/Panel_DebugFPS";

    public static DebugController? instance => Instances<DebugController>.Get();

    private readonly DebugFPSViewPresenter? _debugFpsViewPresenter;

    public DebugController()
    {
        Instances<DebugController>.Set(this);
        FPSCounter.onFPSUpdate += OnFPSUpdate;
        _debugFpsViewPresenter = SceneObject.Find(PANEL_PATH)?.GetComponent<DebugFPSViewPresenter>();
    }

    public void Teardown()
    {
        FPSCounter.onFPSUpdate -= OnFPSUpdate;
        Instances<DebugController>.Clear(this);
    }

    public void OnFPSUpdate()
    {
        if (!_debugFpsViewPresenter || _debugFpsViewPresenter!.FPSText is not { } label) return;
        label.SetText(FPSCounter.FramesPerSec.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps");
    }
}
