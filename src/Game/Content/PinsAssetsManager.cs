using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>
/// The pins as gear: the selected pin and the game pins built from it (twenty in the alleys with a
/// pin setter, ten in the pirate and candy alleys), handed to the pins manager one after another.
/// This holds the game pins; the catalogue file, the carousel pins and the lock rule join it with the gear screens.
/// </summary>
public class PinsAssetsManager : Component
{
    public const int NUM_GAME_PINS = 20;
    public const int NUM_GAME_PINS_NO_SETTER = 10;
    /// <summary>Largest angular speed of a pin: a knocked pin tumbles at 20 to 40 rad/s.</summary>
    public const float PIN_MAX_ANGULAR_VELOCITY = 50f;

    public static PinsAssetsManager? instance => Instances<PinsAssetsManager>.Get();

    public List<PinXMLData> _pinXMLs = new() { new PinXMLData { id = "pin_standard", name = "Standard", weight = 1.55f, isDefault = true } };
    public int _selectedPinIndex;
    /// <summary>Friction and bounce of the game pins.</summary>
    public PhysicsMaterial pinMaterial = new("Pin", 0.25f, 0.25f, 0.45f);

    private readonly List<Pin> _gamePins = new();
    private int _nextPin;

    protected override void Awake() => Instances<PinsAssetsManager>.Set(this);

    protected override void OnDestroy()
    {
        UnloadGamePins();
        Instances<PinsAssetsManager>.Clear(this);
    }

    /// <summary>Pins the alley's racks use: 20 with a pin setter, 10 in the pirate and candy alleys.</summary>
    public int GetTotalAlleyPinCount()
    {
        var theme = PlayState.Theme;
        return theme is Environment.THEME.PIRATE or Environment.THEME.CANDY ? NUM_GAME_PINS_NO_SETTER : NUM_GAME_PINS;
    }

    public PinXMLData GetSelectedPinData() => _pinXMLs[Math.Clamp(_selectedPinIndex, 0, _pinXMLs.Count - 1)];

    /// <summary>Builds the game pins (once per load of the game assets).</summary>
    public IEnumerator LoadGamePins()
    {
        UnloadGamePins();
        int count = GetTotalAlleyPinCount();
        var row = GetSelectedPinData();
        var reflection = Environment.instance?.skybox;
        var material = GearLooks.PinMaterial(reflection);
        for (int i = 0; i < count; i++) _gamePins.Add(BuildPin(i, row, material));
        _nextPin = 0;
        yield return null;
    }

    private Pin BuildPin(int i, PinXMLData row, Material material)
    {
        var root = new SceneObject("bowling_pin_" + (i + 1), gameObject) { tag = Constants.PIN, layer = Layers.PIN };
        var geo = new SceneObject("bowling_pin", root);
        var standard = new SceneObject("bowling_pin_standard", geo);
        var model = new SceneObject("pin_standard_10p_GEO", standard) { layer = Layers.PIN };
        var r = model.AddComponent<MeshRenderer>();
        r.sharedMesh = GearLooks.PinMesh();
        r.sharedMaterial = material;
        var shadow = model.AddComponent<BlobShadow>();
        shadow.radius = 0.1f;
        shadow.opacity = 0.5f;
        shadow.fadeHeight = 0.6f;
        var hull = root.AddComponent<ConvexHullCollider>();
        hull.points = GearLooks.PinHullPoints();
        hull.sharedMaterial = pinMaterial;
        AddClothColliders(root);
        var body = root.AddComponent<Rigidbody>();
        body.mass = row.weight > 0f ? row.weight : 1.55f;
        body.maxAngularVelocity = PIN_MAX_ANGULAR_VELOCITY;
        body.drag = 0f;
        body.angularDrag = 0.05f;
        body.collisionDetectionMode = CollisionDetectionMode.Discrete;
        return root.AddComponent<Pin>();
    }

    /// <summary>
    /// What the pit curtain's cloth feels of a pin: a capsule through the body and a sphere round the head.
    /// They are switched off, so they shape the cloth only, never the pin's own body.
    /// </summary>
    private static void AddClothColliders(SceneObject pin)
    {
        var holder = new SceneObject("ClothColliders", new SceneObject("Colliders", pin));
        var body = holder.AddComponent<CapsuleCollider>();
        body.direction = 1;
        body.center = new Vector3(0f, 0.32f * LaneGeometry.PinHeight, 0f);
        body.radius = 0.058f;
        body.height = 0.5f * LaneGeometry.PinHeight;
        body.enabled = false;
        var head = holder.AddComponent<SphereCollider>();
        head.center = new Vector3(0f, 0.82f * LaneGeometry.PinHeight, 0f);
        head.radius = 0.032f;
        head.enabled = false;
    }

    /// <summary>The game pins one after another, starting again at the first after the last.</summary>
    public Pin? GetNextPin()
    {
        if (_gamePins.Count == 0) return null;
        var pin = _gamePins[_nextPin % _gamePins.Count];
        _nextPin = (_nextPin + 1) % _gamePins.Count;
        return pin;
    }

    /// <summary>Every game pin back at the origin, unrotated and inactive.</summary>
    public void ResetGamePins()
    {
        foreach (var pin in _gamePins)
        {
            if (!pin) continue;
            pin.SetParent(transform);
            pin.SetPosition(Vector3.Zero);
            pin.SetRotation(Quaternion.Identity);
            pin.Activate(false, false, false);
        }
        _nextPin = 0;
    }

    public void UnloadGamePins()
    {
        foreach (var pin in _gamePins)
            if (pin) SceneObject.Destroy(pin.gameObject);
        _gamePins.Clear();
        _nextPin = 0;
    }

    public IReadOnlyList<Pin> GetGamePins() => _gamePins;

    /// <summary>The tutorial's showcase pin; it joins with the tutorial's pages.</summary>
    public IEnumerator LoadTutorialPins() { yield break; }

    public void UnloadTutorialPins() { }

    [Message]
    public void OnRestart() { }
}
