namespace Tenpin.Flow;

/// <summary>A scene component without state: its start and its frames do nothing.</summary>
public class AssetsManager : Component
{
    protected override void Start() { }

    protected override void Update() { }
}
