namespace Tenpin.Props;

/// <summary>
/// A developer's aid: after its key is first pressed (only in a run started with --debug) it shows one
/// object of its set at a time, moving on every <see cref="cycleTime"/> seconds without further presses.
/// </summary>
public class CycleVisibility : Component
{
    public float cycleTime = 1f;
    public KeyCode triggerKey = KeyCode.None;
    public SceneObject[] gameObjects = Array.Empty<SceneObject>();
    private bool _triggered;
    private float _lastTime;
    private int _index = -1;

    protected override void Update()
    {
        if (triggerKey != KeyCode.None && DebugKeys.GetKeyDown(triggerKey)) _triggered = true;
        else if (!_triggered) return;
        float now = Time.time;
        if (now <= _lastTime + cycleTime) return;
        _index = _index + 1 >= gameObjects.Length ? 0 : _index + 1;
        for (int i = 0; i < gameObjects.Length; i++)
        {
            if (!gameObjects[i]) continue;
            foreach (var r in gameObjects[i].GetComponentsInChildren<MeshRenderer>(true)) r.enabled = i == _index;
        }
        _lastTime = now;
    }

    public int GetIndex() => _index;
    public bool IsTriggered() => _triggered;
}
