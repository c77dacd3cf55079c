using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// Builds the two camera rigs with their view tables. The game rig: the pick-up views behind the
/// ball (normal, high, low), the pull-back, the chase of the thrown ball, the settle on the pit as
/// the ball drops in, the deck view for the sweep, three replay angles around the pins, the
/// tutorial's gear view and the commercial-break view. The front-end rig: the main menu's look down
/// the hall and the views of the gear screens. The rigs apply both easing rates in every step, so a
/// view closes in by about acceleration × speed × step² a step: rates of 8 settle a fixed view in
/// about a second, 15 keep the chase a couple of metres behind a ball at 8 m/s.
/// </summary>
public static class CameraRigs
{
    public static CameraStateInfo View(CameraBase.CAMERA_STATE state, Vector3 position, Vector3 rotation, float fov, float acceleration, float speed, float delay = 0f) => new()
    {
        name = state.ToString(), state = state, worldPosition = position, worldRotation = rotation,
        fieldOfView = fov, acceleration = acceleration, speed = speed, delay = delay,
    };

    public static CameraStateInfo Chase(CameraBase.CAMERA_STATE state, Vector3 offset, Vector3 rotation, float fov, float acceleration, float speed) => new()
    {
        name = state.ToString(), state = state, targetOffsetPosition = offset, worldRotation = rotation,
        fieldOfView = fov, acceleration = acceleration, speed = speed,
    };

    /// <summary>The game rig's views.</summary>
    public static List<CameraStateInfo> GameViews() => new()
    {
        View(CameraBase.CAMERA_STATE.BALL_PICKUP_1, new Vector3(0f, 0.95f, -3.1f), new Vector3(10f, 0f, 0f), 42f, 10f, 10f),
        View(CameraBase.CAMERA_STATE.BALL_PICKUP_2, new Vector3(0f, 1.55f, -3.8f), new Vector3(17f, 0f, 0f), 40f, 10f, 10f),
        View(CameraBase.CAMERA_STATE.BALL_PICKUP_3, new Vector3(0f, 0.6f, -2.7f), new Vector3(5f, 0f, 0f), 46f, 10f, 10f),
        // pulling back: the view tilts up a little and widens; the lateral follow lets go of the ball
        View(CameraBase.CAMERA_STATE.BALL_PULLBACK, new Vector3(0f, 1.0f, -3.4f), new Vector3(7f, 0f, 0f), 46f, 8f, 8f),
        // the chase stops where the ball drops off the lane (into a gutter or the pit) and the camera
        // settles there: for a ball that reaches the pit, close in front of the deck
        Chase(CameraBase.CAMERA_STATE.BALL_THROWN, new Vector3(0f, 0.8f, -3.9f), new Vector3(12f, 0f, 0f), 40f, 15f, 15f),
        Chase(CameraBase.CAMERA_STATE.BALL_ENTER_PIT, new Vector3(0f, 0.9f, -4.1f), new Vector3(13f, 0f, 0f), 40f, 6f, 6f),
        View(CameraBase.CAMERA_STATE.BALL_EXIT_PIT, new Vector3(0f, 0.9f, 15.6f), new Vector3(10f, 0f, 0f), 38f, 8f, 8f),
        View(CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1, new Vector3(0.62f, 0.3f, 16.4f), new Vector3(3f, -15f, 0f), 40f, 6f, 6f),
        View(CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_2, new Vector3(-0.75f, 0.22f, 17.25f), new Vector3(1f, 32f, 0f), 44f, 6f, 6f),
        View(CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_3, new Vector3(0f, 0.75f, 16.2f), new Vector3(8f, 0f, 0f), 34f, 6f, 6f),
        // the tutorial's showcase: close on the ball and the pin that stand a third of the way down the lane
        View(CameraBase.CAMERA_STATE.GEAR, new Vector3(0.155f, 0.42f, 5.55f), new Vector3(9f, 0f, 0f), 40f, 8f, 8f),
        View(CameraBase.CAMERA_STATE.COMMERCIAL_BREAK, new Vector3(0f, 1.6f, -3.9f), new Vector3(15f, 0f, 0f), 40f, 8f, 8f),
    };

    /// <summary>The front-end rig's views: the main menu looks down the hall from the concourse, the gear screens come closer.</summary>
    public static List<CameraStateInfo> FrontEndViews() => new()
    {
        View(CameraBase.CAMERA_STATE.DEFAULT_FE, new Vector3(-1.1f, 1.45f, -5.6f), new Vector3(7f, 10f, 0f), 45f, 5f, 5f),
        // the hub is come back to from every gear screen, the pin view the farthest: quick enough that the
        // gear in use is soon in sight and can be tapped, and the view settles within two seconds
        View(CameraBase.CAMERA_STATE.GEAR, new Vector3(0.5f, 1.1f, -4.2f), new Vector3(9f, -6f, 0f), 42f, 16f, 16f),
        View(CameraBase.CAMERA_STATE.BALL_SELECT, new Vector3(0f, 0.75f, -2.6f), new Vector3(12f, 0f, 0f), 40f, 8f, 8f),
        // the pin ring stands on the approach, the lane with its bumpers running away behind it, clear of the view's foreground
        View(CameraBase.CAMERA_STATE.PIN_SELECT, new Vector3(0f, 0.47f, -3.65f), new Vector3(7f, 0f, 0f), 36f, 10f, 10f),
    };

    /// <summary>
    /// The game rig: the rig carries the controller, a shake object under it carries the camera; the
    /// chase marker stands on its own at the scene's top so the rig never drags it along.
    /// </summary>
    public static CameraMain BuildGameRig()
    {
        var views = GameViews();
        var pickup = views[0];
        var rig = new SceneObject("CameraMain");
        rig.transform.SetPositionAndRotation(pickup.worldPosition, MathX.Euler(pickup.worldRotation));
        var shakeObj = new SceneObject("CameraShake", rig) { tag = Camera.MainCameraTag };
        var shake = shakeObj.AddComponent<CameraShake>();
        var cam = shakeObj.AddComponent<Camera>();
        cam.fieldOfView = pickup.fieldOfView;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 120f;
        cam.cullingMask = LayerMask.Everything & ~(1 << Layers.UI_WORLD);
        cam.eventMask = 1 << Layers.INPUT_DETECTION;
        cam.sendPointerEvents = true;
        cam.depth = 0f;
        var target = new SceneObject("CameraMainTargetPosition");
        target.transform.position = pickup.worldPosition;
        return rig.AddComponentBeforeAwake<CameraMain>(m =>
        {
            m.cameraStateInfo = views;
            m.cameraShake = shake;
            m._targetPosition = target.transform;
            // a ball on the lane has its centre at 0.108; in a gutter at about 0.05
            m.minCameraFollowHeight = 0.075f;
        });
    }

    /// <summary>The front-end rig, placed at the main menu's view.</summary>
    public static CameraFE BuildFrontEndRig()
    {
        var views = FrontEndViews();
        var rig = new SceneObject("CameraFE");
        rig.transform.SetPositionAndRotation(views[0].worldPosition, MathX.Euler(views[0].worldRotation));
        var cam = rig.AddComponent<Camera>();
        cam.fieldOfView = views[0].fieldOfView;
        // the carousels turn by the finger's travel across the near plane: at 0.6 m a drag across the
        // screen turns the ball ring by about 40 degrees and the pin ring by about 85
        cam.nearClipPlane = 0.6f;
        cam.farClipPlane = 120f;
        cam.cullingMask = LayerMask.Everything & ~(1 << Layers.UI_WORLD);
        cam.depth = 0f;
        // the gear screens' taps find the carousels' balls and pins
        cam.sendPointerEvents = true;
        cam.eventMask = (1 << Layers.BALL) | (1 << Layers.PIN);
        return rig.AddComponentBeforeAwake<CameraFE>(c => c.cameraStateInfo = views);
    }
}
