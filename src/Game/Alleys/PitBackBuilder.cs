using System.Numerics;

namespace Tenpin.Alleys;

/// <summary>Builds the back of the played lane's pit: the sprung cushion and the cloth curtain in front of it.</summary>
public static class PitBackBuilder
{
    /// <summary>The cushion and curtain under the alley's root, in the alley's materials (the hall's dark pad and cloth when none).</summary>
    public static void Build(SceneObject root, float laneHalfWidth, float gutterWidth, float deck, Material? cushionLook = null, Material? curtainLook = null)
    {
        // between the kickback plates, which stand just outside the gutters
        float width = 2f * (laneHalfWidth + gutterWidth) - 0.02f;

        // the cushion: a heavy pad hanging from a sprung hinge along its top edge
        var pad = new Vector3(width, 1.1f, 0.08f);
        var cushion = new SceneObject("Ball Cushion", root) { tag = Constants.CUSHION };
        cushion.transform.position = new Vector3(0f, 0.2f, deck + 1.1f);
        cushion.AddComponent<BoxCollider>().size = pad;
        var body = cushion.AddComponent<Rigidbody>();
        body.mass = 25f;
        var hinge = cushion.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0f, pad.Y * 0.5f, 0f);
        hinge.axis = Vector3.UnitX;
        hinge.spring = new JointSpring(400f, 30f, 0f);
        hinge.useSpring = true;
        hinge.limits = new JointLimits(-10f, 45f);
        hinge.useLimits = true;
        var look = cushionLook ?? LaneLooks.Plain("Cushion", new Color(0.1f, 0.09f, 0.1f), 0.05f);
        GameSceneBuilder.Visual(cushion, "Look", MeshBuilder.Box(pad), look, Vector3.Zero);
        var c = cushion.AddComponent<BallCushion>();
        c.CenterOfMass = Vector3.Zero;

        // the curtain: cloth hanging from the masking down into the pit, in front of the cushion
        var curtainObj = new SceneObject("Pit Curtain", root);
        curtainObj.transform.position = new Vector3(0f, 0.95f, deck + 0.95f);
        var cloth = curtainObj.AddComponent<Cloth>();
        cloth.columns = 16;
        cloth.rows = 12;
        cloth.width = width;
        cloth.height = 1.3f;
        cloth.damping = 0.05f;
        cloth.thickness = 0.02f;
        var r = curtainObj.AddComponent<MeshRenderer>();
        r.sharedMaterial = curtainLook ?? LaneLooks.Textured("Pit Curtain", new Color(0.16f, 0.16f, 0.2f), LaneLooks.CurtainTexture, new Vector2(10f, 1f), 0.05f);
        curtainObj.AddComponent<ClothMesh>();
        curtainObj.AddComponent<PitCurtain>();
    }
}
