namespace Tenpin.Flow;

/// <summary>
/// A scene component without state: its start and its frames do nothing. No scene carries it: it is
/// kept for the scenes that may need a component of that name.
/// </summary>
public class AssetsManager : Component
{
    protected override void Start() { }

    protected override void Update() { }
}
