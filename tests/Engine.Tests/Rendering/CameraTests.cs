/*
 * Checks the camera's geometry without a window: projecting points to the screen and back, the
 * matrices used for drawing, the choice of main camera, and the tests for what is in view. Most
 * tests fix a headless screen of 1280 by 720 and place a camera through MakeCamera, so expected
 * pixels can be worked out by hand. World points go through view and projection to pixels counted
 * from the bottom left, and the third component of a screen point is the depth that leads back to
 * the world.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// The camera is left untagged, which the test of Camera.main relies on: it tags the ones it
    /// wants found.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 40f)
    {
        var o = new SceneObject("Camera");
        o.transform.position = position;
        o.transform.eulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Camera position, camera Euler angles in degrees, and a world point. The point has to lie in
    /// front of the camera, or its projection could not be turned back into the same point.
    /// </summary>
    public static IEnumerable<object[]> Poses() => new[]
    {
        new object[] { new Vector3(0f, 1.2f, -2.5f), new Vector3(6f, 0f, 0f), new Vector3(0.3f, 0.1f, 4f) },
        new object[] { new Vector3(1f, 3f, 17f), new Vector3(35f, 200f, 0f), new Vector3(0.5f, 0.2f, 15.8f) },
        new object[] { new Vector3(-2f, 0.5f, 5f), new Vector3(-10f, 75f, 12f), new Vector3(3f, 1f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenViewportAndWorldPointsRoundTrip(Vector3 position, Vector3 euler, Vector3 world)
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(position, euler);
        // The second rectangle covers 448 by 288 pixels starting at (768, 396), so a conversion
        // that leaves out the offset or the size passes the full view and fails here.
        foreach (var rect in new[] { ViewportRect.full, new ViewportRect(0.6f, 0.55f, 0.35f, 0.4f) })
        {
            cam.rect = rect;
            var s = cam.WorldToScreenPoint(world);
            Assert.True(s.Z > 0, "the point is in front of the camera");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var v = cam.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(v)) < 1e-3f);
            Assert.True(Vector3.Distance(cam.ViewportToScreenPoint(v), s) < 1e-2f);
            // the ray through the screen point passes through the world point
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The dot product is the distance along the ray to the point nearest the world point,
            // which holds only for a direction of unit length; a longer or shorter one makes the
            // next check miss.
            var along = Vector3.Dot(world - ray.origin, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
            // The ray may start a little way out from the eye. Along a slanting ray the near plane
            // is farther off than the near distance itself, hence the slack of 1.6.
            Assert.True(Vector3.Distance(ray.origin, cam.transform.position) <= cam.nearClipPlane * 1.6f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheDrawingMatricesPutAPointWhereTheCameraProjectsIt(Vector3 position, Vector3 euler, Vector3 world)
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(position, euler);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first in
        // the product and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        // Dividing by W gives coordinates from -1 to 1 across the view. The next line maps them to
        // pixels, so that 0 falls on 640 across and 360 up.
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var pixel = new Vector2((ndc.X * 0.5f + 0.5f) * 1280f, (ndc.Y * 0.5f + 0.5f) * 720f); // GL's window origin is bottom left too
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(s.X, pixel.X, 1);
        Assert.Equal(s.Y, pixel.Y, 1);
        // Depth is checked against -1 to 1, the GL clip range, and not the 0 to 1 of some other
        // APIs.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
        // the view mirrors z: a left-handed frame drawn by a right-handed API, so front faces flip
        Assert.True(cam.worldToCameraMatrix.GetDeterminant() < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]      // looking down the lane
    [InlineData(0f, 90f, 0f, 0f, -1f)]    // turned right: looks along +x, with -z on its right
    [InlineData(0f, -90f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, -1f, 0f, 0f)]
    public void EulerTurnsTheViewTheWayTheLaneFrameTurns(float pitch, float yaw, float expectRightX, float expectRightY, float expectRightZ)
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, 0f));
        // Expected places are built from the camera's own forward axis, so the same pixel checks
        // serve each yaw. The right axis is compared with fixed numbers, which pins down the
        // direction of the turn.
        var forward = cam.transform.forward;
        // what lies straight ahead is in the middle of the screen
        var mid = cam.WorldToScreenPoint(forward * 10f);
        Assert.Equal(640f, mid.X, 2);
        Assert.Equal(360f, mid.Y, 2);
        // and what lies on the camera's right is right of the middle
        var right = new Vector3(expectRightX, expectRightY, expectRightZ);
        Assert.True(Vector3.Distance(cam.transform.right, right) < 1e-5f, $"right is {cam.transform.right}");
        Assert.True(cam.WorldToScreenPoint(forward * 10f + right).X > 700f);
        // Pitch is 0 in the cases given, so world up is also the view's up, and a higher point has
        // a larger pixel y.
        Assert.True(cam.WorldToScreenPoint(forward * 10f + Vector3.UnitY).Y > 400f);
    }

    /// <summary>
    /// Walks through the ways a camera stops being main: without the tag it is never chosen,
    /// disabling the first hands over to the second, and deactivating the second's object leaves
    /// none.
    /// </summary>
    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var host = new HeadlessHost(1);
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.gameObject.tag = Camera.MainCameraTag;
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        second.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        SceneObject.Destroy(first.gameObject);
        // The second camera still exists on its inactive object, so a count of one shows that such
        // cameras are left out.
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(other, Camera.allCameras[0]);
    }

    /// <summary>
    /// The right half of a 256 by 128 texture is a 128 by 128 square starting at x = 128, so the
    /// aspect is 1 and the centre lies at 128 + 64 = 192. Measured from the screen, the centre
    /// would be at 960.
    /// </summary>
    [Fact]
    public void ACameraDrawingIntoATextureMeasuresItsPixelsFromTheTexture()
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(256, 128);
        cam.rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new ViewportRect(128, 0, 128, 128), cam.pixelRect);
        Assert.Equal(1f, cam.aspect, 4);
        Assert.Equal(192f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 2);
    }

    [Fact]
    public void OnlyWhatIsInsideTheViewVolumeCountsAsVisible()
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.farClipPlane = 50f;
        Assert.True(cam.SphereInView(new Vector3(0, 0, 10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, -10), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, 60), 0.5f));
        Assert.False(cam.SphereInView(new Vector3(30, 0, 10), 0.5f));
        Assert.True(cam.SphereInView(new Vector3(4.5f, 0, 10), 1f)); // just past the edge, reaching in

        // Visibility is read straight after each move, with no frame run in between, so it must
        // follow the transform's current pose.
        var o = new SceneObject("Pin");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = MeshBuilder.Box(Vector3.One);
        o.transform.position = new Vector3(0, 0, 10);
        Assert.True(r.isVisible);
        o.transform.position = new Vector3(0, 0, -10);
        Assert.False(r.isVisible);
        // Back in view first, so that only the layer mask can be what hides it.
        o.transform.position = new Vector3(0, 0, 10);
        o.layer = 9;
        cam.cullingMask = ~(1 << 9);
        Assert.False(r.isVisible);
    }

    [Theory]
    // a row 20 m wide and 1 m deep, 3 m behind the eye: its sphere (10 m) reaches into the view, the row does not
    [InlineData(0f, -3f, 0f, false)]
    // the same row 10 m ahead, across the view; and turned along the view, beside the eye, reaching ahead
    [InlineData(0f, 10f, 0f, true)]
    [InlineData(1.5f, 0f, 90f, true)]
    // turned along the view, well to the side of it: outside the left plane although its sphere is not
    [InlineData(-12f, 5f, 90f, false)]
    public void AMeshIsDrawnOnlyWhereItsBoundsReachIntoTheView(float x, float z, float yaw, bool inView)
    {
        using var host = new HeadlessHost(1);
        Screen.SetHeadless(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.farClipPlane = 50f;
        var row = MeshBuilder.Box(new Vector3(20f, 1f, 1f));
        // Turned about its own centre, then moved. The other order would swing the row round the
        // origin: the last case, meant for (-12, 0, 5), would land at (5, 0, 12).
        var world = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 0f, z);
        // The box's half diagonal is sqrt(100 + 0.25 + 0.25), about 10.02, so this sphere just
        // encloses it. It reaches the view in all four cases, which leaves the answer to the
        // tighter box test.
        Assert.True(cam.SphereInView(Vector3.Transform(Vector3.Zero, world), 10.05f));
        Assert.Equal(inView, cam.BoxInView(row.boundsMin, row.boundsMax, world));
    }
}
