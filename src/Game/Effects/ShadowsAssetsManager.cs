using Tenpin.Flow;

namespace Tenpin.Effects;

/// <summary>
/// The pool of ball shadows: 44 shadow objects made once when the manager is created, hidden under it,
/// and handed out in turn to every ball the gear builds. The kind is the application root's choice; with
/// the renderer's own real-time shadows no pool is made and balls get none.
/// </summary>
public class ShadowsAssetsManager : Component
{
    public enum DEBUG_SHADOW_MODE
    {
        REALTIME = 0,
        BLOBSHADOW = 1,
        QUAD = 2,
    }

    /// <summary>Where the shadow models are found by path.</summary>
    public const string SHADOWS_PATH = "VFX/Shadows/";

    public static ShadowsAssetsManager? instance => Instances<ShadowsAssetsManager>.Get();

    /// <summary>The name of the shadow model in use (empty with real-time shadows).</summary>
    public string shadowPrefab = "";
    public const string shadowBlobPrefab = "BlobShadowProjector";
    public const string shadowQuadPrefab = "QuadShadow";
    public const int numShadows = 44;
    private Shadow?[] _shadows = Array.Empty<Shadow?>();
    private int _index;

    /// <summary>The kind of ball shadow this run uses: the application root's, real-time without one.</summary>
    public static DEBUG_SHADOW_MODE Kind => GameEngine.instance is { } root && root ? root.ballShadow : DEBUG_SHADOW_MODE.REALTIME; // optional

    protected override void Awake()
    {
        Instances<ShadowsAssetsManager>.Set(this);
        _shadows = new Shadow?[numShadows];
        switch (Kind)
        {
            case DEBUG_SHADOW_MODE.BLOBSHADOW: shadowPrefab = shadowBlobPrefab; break;
            case DEBUG_SHADOW_MODE.QUAD: shadowPrefab = shadowQuadPrefab; break;
            default: return;
        }
        for (int i = 0; i < numShadows; i++)
        {
            if (Assets.Load<Prefab>(SHADOWS_PATH + shadowPrefab) is not { } model) break;
            var copy = model.Instantiate(gameObject);
            _shadows[i] = copy.GetComponent<Shadow>();
            _shadows[i]?.Show(false);
        }
    }

    protected override void OnDestroy() => Instances<ShadowsAssetsManager>.Clear(this);

    /// <summary>The next shadow of the pool, in turn (the 45th call gives the first again); none with real-time shadows.</summary>
    public Shadow? GetNextShadow()
    {
        var shadow = _shadows.Length > 0 ? _shadows[_index] : null;
        _index = _index + 1 >= numShadows ? 0 : _index + 1;
        return shadow;
    }

    /// <summary>The pool's slot handed out next.</summary>
    public int GetNextIndex() => _index;

    public IReadOnlyList<Shadow?> GetShadows() => _shadows;
}
