using System.Numerics;

namespace Tenpin.Core;

/// <summary>A decorative ball-stop board at the end of a closed neighbouring lane, showing one of several plate graphics.</summary>
public class BallStop : Component
{
    public const string GRAPHIC_PLATE = "ball_stop_graphic_plate";

    /// <summary>Vertical texture offsets of the plate graphics on the strip.</summary>
    public List<float> graphicPlateOffset = new();

    private int _mainTexID;
    private Material? _graphicPlateMaterial;
    private Vector2 _originalOffset;

    protected override void Awake()
    {
        _mainTexID = Shader.PropertyToID("_MainTex");
        // the board's own copy of the plate material, so each board shows its own graphic
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            foreach (var m in r.sharedMaterials)
                if (m is not null && m.name.Contains(GRAPHIC_PLATE, StringComparison.Ordinal))
                    _graphicPlateMaterial = r.materials.Last(c => c is not null && c.name.Contains(GRAPHIC_PLATE, StringComparison.Ordinal));
        if (_graphicPlateMaterial is not null) _originalOffset = _graphicPlateMaterial.GetTextureOffset(_mainTexID);
    }

    protected override void OnDestroy() => _graphicPlateMaterial?.SetTextureOffset(_mainTexID, _originalOffset);

    public void SetPosition(float x, float y, float z) => transform.position = new Vector3(x, y, z);

    /// <summary>Shows a graphic picked at random from the strip; with no offsets the plate keeps its graphic.</summary>
    public void ChangeGraphicPlate()
    {
        if (_graphicPlateMaterial is null || graphicPlateOffset.Count == 0) return;
        int i = Rand.Range(0, graphicPlateOffset.Count);
        _graphicPlateMaterial.SetTextureOffset(_mainTexID, new Vector2(0f, graphicPlateOffset[i]));
    }

    public Material? GetGraphicPlateMaterial() => _graphicPlateMaterial;
}
