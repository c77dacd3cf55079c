using System.Numerics;
using Tenpin.Flow;
using Tenpin.Gear;

namespace Tenpin.UI;

/// <summary>
/// The base of the gear carousels: a ring of gear models in front of the front-end camera whose faced
/// item is the current one. It holds the ring's layout, its turning (eased after a selection, following
/// the finger during a drag) and its growth between the collapsed and the full ring.
/// </summary>
public abstract class Carousel : Component
{
    public enum CAROUSEL_STATE
    {
        HIDDEN = 0,
        EQUIPPED = 1,
        ALL = 2,
    }

    /// <summary>How the ring grows into one state, and where its faced item stands meanwhile.</summary>
    public sealed class CarouselStateInfo
    {
        public CAROUSEL_STATE state;
        /// <summary>Rate of the growth-speed ramp, per second.</summary>
        public float speed;
        /// <summary>Rate of the growth-acceleration ramp, per second.</summary>
        public float acceleration;
        /// <summary>World position of the faced item (at its height above the ring) while the radius changes.</summary>
        public Vector3 worldPosition;
    }

    public const string PIVOT_NAME = "Carousel";
    public const string OUTLINE_PROPERTY = GearLooks.OUTLINE_WIDTH;
    public const string OUTLINE_COLOUR_PROPERTY = GearLooks.OUTLINE_COLOUR;
    private const float TWO_PI = 6.2831855f;

    // design time
    public float pirateAlleyYOffset;
    public float yOffset;
    public float radiusFactor = 0.2f;
    public Vector3 carouselDirection = new(1f, 1f, -1f);
    public Vector3 objectsRotation;
    public int visibleObjectSymmetryCount = 2;
    public CarouselStateInfo[] carouselStateInfo = Array.Empty<CarouselStateInfo>();
    public Color selectedColour = Color.white;
    public float selectedOutlineMax = 1f;
    public float selectedOutlineMin = 0.4f;
    public float selectedOutlineAnimSpeed = 4f;

    // run time
    public int stateInfoIndex;
    protected Transform? pivot;
    public float carouselRadius;
    public float carouselRadiusGrowth;
    public float carouselTargetRotation;
    public float carouselRotationTime;
    public float tGrowthAcceleration;
    public float tGrowthSpeed;
    protected Transform[] itemTransforms = Array.Empty<Transform>();
    /// <summary>The faced (current) item, a catalogue row.</summary>
    public int itemIndex;
    public float oneOverTransforms = 1f;
    public bool rightSwipe;
    public bool leftSwipe;
    protected int outlinePropertyId = Shader.PropertyToID(OUTLINE_PROPERTY);
    protected int outlineColourPropertyId = Shader.PropertyToID(OUTLINE_COLOUR_PROPERTY);

    // the first scene's loader outlives the front end
    private LoadManager _loader = null!;
    /// <summary>The front end's camera, which a tap is measured against; a carousel built on its own has none.</summary>
    protected CameraFE? frontEndCamera;

    protected override void Awake() => OnCarouselCreated();

    /// <summary>Takes the front end's camera, made with the carousel in the front-end scene; an override calls this first.</summary>
    protected override void Start() => frontEndCamera = CameraFE.instance; // optional

    protected override void Update() => OnCarouselFrame();

    /// <summary>Makes the pivot the items hang from; the ball and pin carousels then register themselves.</summary>
    protected virtual void OnCarouselCreated()
    {
        _loader = Instances<LoadManager>.Require(this);
        var o = new SceneObject(PIVOT_NAME, gameObject);
        pivot = o.transform;
    }

    public Transform? GetPivot() => pivot;
    public int GetItemCount() => itemTransforms.Length;
    public int GetItemIndex() => itemIndex;
    public CAROUSEL_STATE? GetCarouselState() => CurrentRow()?.state;

    private CarouselStateInfo? CurrentRow() =>
        stateInfoIndex >= 0 && stateInfoIndex < carouselStateInfo.Length ? carouselStateInfo[stateInfoIndex] : null;

    /// <summary>The pivot's yaw in [0, 360).</summary>
    protected float PivotYaw()
    {
        if (pivot is null) return 0f;
        float yaw = MathX.Repeat(pivot.localEulerAngles.Y, 360f);
        return yaw >= 360f ? 0f : yaw;
    }

    // ---------------------------------------------------------------- per frame

    protected virtual void OnCarouselFrame()
    {
        if (itemTransforms.Length == 0 || pivot is null) return;
        var last = itemTransforms[^1];
        if (last is null || !last.gameObject) return;

        if (!MathX.Approximately(PivotYaw(), carouselTargetRotation))
        {
            float t = Math.Clamp(Time.time - carouselRotationTime, 0f, 1f);
            pivot.localRotation = MathX.Slerp(pivot.localRotation, MathX.Euler(0f, carouselTargetRotation, 0f), t);
        }

        if (CurrentRow() is not { } row) return;
        float step = Time.fixedDeltaTime;
        if (!MathX.Approximately(tGrowthAcceleration, 1f)) tGrowthAcceleration = Math.Clamp(tGrowthAcceleration + step * row.acceleration, 0f, 1f);
        if (!MathX.Approximately(tGrowthSpeed, 1f)) tGrowthSpeed = Math.Clamp(tGrowthSpeed + step * row.speed, 0f, 1f);
        float target;
        switch (row.state)
        {
            case CAROUSEL_STATE.EQUIPPED: target = Constants.NOT_ZEROf; break;
            case CAROUSEL_STATE.ALL: target = 1f; break;
            default: return;
        }
        if (MathX.Approximately(carouselRadiusGrowth, target)) return;
        float m = MathS.Lerp(carouselRadiusGrowth, target, tGrowthAcceleration);
        carouselRadiusGrowth = MathS.Lerp(carouselRadiusGrowth, m, tGrowthSpeed);
        UpdateItemPositions();
        PlaceFacedItem(row);
    }

    /// <summary>Puts the pivot where the faced item stands at the row's world position.</summary>
    protected void PlaceFacedItem(CarouselStateInfo row)
    {
        if (pivot is null || itemTransforms.Length == 0 || itemTransforms[0] is not { } first) return;
        var p = first.localPosition;
        var at = row.worldPosition - new Vector3(p.X, 0f, p.Z);
        if (pivot.position != at) pivot.position = at;
    }

    // ---------------------------------------------------------------- population and layout

    /// <summary>Hangs the items from the pivot, keeping where they are; the pirate alley takes its own height.</summary>
    public virtual void PopulateCarousel(Transform?[]? transforms)
    {
        if (_loader.currentTheme == Environment.THEME.PIRATE) yOffset = pirateAlleyYOffset;
        var items = new List<Transform>();
        if (transforms is not null)
            foreach (var t in transforms)
                if (t is not null && t.gameObject) items.Add(t);
        itemTransforms = items.ToArray();
        foreach (var t in itemTransforms) t.SetParent(pivot, true);
        oneOverTransforms = itemTransforms.Length > 0 ? 1f / itemTransforms.Length : 1f;
    }

    /// <summary>Lays the items out on the ring at the current growth, each turned to look out from it.</summary>
    public virtual void UpdateItemPositions()
    {
        int n = itemTransforms.Length;
        carouselRadius = MathF.Max(1f, carouselRadiusGrowth * (radiusFactor * (n - 1)));
        for (int i = 0; i < n; i++)
        {
            var item = itemTransforms[i];
            if (item is null || !item.gameObject) continue;
            item.localPosition = GetItemPosition(i, oneOverTransforms * TWO_PI * i);
            int k = i - itemIndex;
            if (k < 0) k += n;
            var dir = GetItemPosition(k, oneOverTransforms * TWO_PI * k);
            dir.Y = 0f;
            float yaw = dir.LengthSquared() > 1e-12f ? MathX.ToEuler(MathX.LookRotation(Vector3.Normalize(dir))).Y : 0f;
            item.eulerAngles = new Vector3(0f, yaw, 0f) + objectsRotation;
        }
    }

    public virtual Vector3 GetItemPosition(int index, float theta) =>
        new(MathF.Sin(theta) * carouselRadius * carouselDirection.X, yOffset, MathF.Cos(theta) * carouselRadius * carouselDirection.Z);

    // ---------------------------------------------------------------- state

    /// <summary>Enters the state's row: the growth ramps restart and the layout and window follow. A state without a row is ignored.</summary>
    public void SetCarouselState(CAROUSEL_STATE state)
    {
        for (int i = 0; i < carouselStateInfo.Length; i++)
        {
            if (carouselStateInfo[i].state != state) continue;
            if (i == stateInfoIndex) return;
            stateInfoIndex = i;
            tGrowthAcceleration = 0f;
            tGrowthSpeed = 0f;
            UpdateItemPositions();
            OnUpdateCarouselState(state);
            return;
        }
    }

    protected virtual void OnUpdateCarouselState(CAROUSEL_STATE newState) { }

    protected virtual void UpdateVisibility() { }

    protected virtual void UpdateItemIndex(int index) => itemIndex = index;

    // ---------------------------------------------------------------- turning

    /// <summary>Turns the ring to item <paramref name="index"/> (eased, within a second) and makes it current.</summary>
    public void Select(int index)
    {
        carouselRotationTime = Time.time;
        carouselTargetRotation = itemTransforms.Length == 0 ? 0f : index * 360f * oneOverTransforms;
        UpdateItemIndex(index);
        UpdateVisibility();
    }

    public void Next()
    {
        if (CurrentRow()?.state != CAROUSEL_STATE.ALL) return;
        int n = itemTransforms.Length;
        int next = itemIndex + 1;
        if (next >= n) next = 0;
        Select(next);
    }

    public void Previous()
    {
        if (CurrentRow()?.state != CAROUSEL_STATE.ALL) return;
        int previous = itemIndex - 1;
        if (previous < 0) previous = itemTransforms.Length - 1;
        Select(previous);
    }

    /// <summary>A touch begins: the ring stops where it is.</summary>
    public void InputDown()
    {
        carouselTargetRotation = PivotYaw();
        rightSwipe = leftSwipe = false;
    }

    /// <summary>
    /// The finger moved: the ring turns by <paramref name="xChange"/> degrees, and the faced item changes as
    /// soon as the ring has turned a quarter of an item past one, in the direction of the touch's first such turn.
    /// </summary>
    public void InputDrag(float xChange)
    {
        if (pivot is null) return;
        pivot.localRotation = MathX.Euler(0f, PivotYaw() + xChange, 0f);
        carouselTargetRotation = PivotYaw();
        int n = itemTransforms.Length;
        float b = carouselTargetRotation * n * (1f / 360f);
        float c = MathF.Round(b, MidpointRounding.ToEven);
        float f = b - MathF.Floor(b);
        if (f > 0.25f && f < 0.5f && !leftSwipe)
        {
            rightSwipe = true;
            c += 1f;
        }
        else if (f > 0.5f && f < 0.75f && !rightSwipe)
        {
            leftSwipe = true;
            c -= 1f;
        }
        int index = c >= n ? 0 : c < 0f ? n - 1 : (int)c;
        if (index != itemIndex) UpdateItemIndex(index);
        UpdateVisibility();
    }

    /// <summary>The touch ended: the ring eases back to the faced item.</summary>
    public virtual void InputUp(PointerEventData eventData) => Select(itemIndex);
}
