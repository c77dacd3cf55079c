namespace Tenpin.FrontEnd;

/// <summary>
/// The lights the gear stands under on the front end's screens. The front end has no game lane, and
/// with it none of the lane's lights: the balls and pins on the carousels (and in the price row's
/// picture) would have only the hall's ambient light and look dull. This keeps a copy of the loaded
/// alley's lane lights that lights the gear's layers only, so a ball looks on the gear screens as it
/// does on the lane, while the hall keeps its own look. The copy follows the alley when it changes.
/// </summary>
public sealed class GearLights : Component
{
    /// <summary>The layers the copies light: the carousels' balls and pins.</summary>
    public static int GearLayers => (1 << Layers.BALL) | (1 << Layers.PIN);

    private Alley? _builtFor;
    private readonly List<SceneObject> _lights = new();

    protected override void Update()
    {
        var alley = Alley.instance;
        if (alley is null || ReferenceEquals(alley, _builtFor)) return;
        _builtFor = alley;
        var look = alley.look ?? AlleyLook.Standard();
        foreach (var o in _lights) SceneObject.Destroy(o);
        _lights.Clear();
        foreach (var l in look.lights)
        {
            var o = new SceneObject("Gear " + l.name, gameObject);
            o.transform.SetPositionAndRotation(l.position, MathX.Euler(l.euler));
            var light = o.AddComponent<Light>();
            light.type = l.type;
            light.color = l.color;
            light.intensity = l.intensity;
            if (l.range > 0f) light.range = l.range;
            light.cullingMask = GearLayers;
            _lights.Add(o);
        }
    }

    public int GetLightCount() => _lights.Count;
}
