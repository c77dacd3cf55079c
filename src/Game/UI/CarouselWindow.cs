namespace Tenpin.UI;

/// <summary>What the ball and pin carousels share: the window of active items around the faced one, and the tap test.</summary>
internal static class CarouselWindow
{
    /// <summary>
    /// Whether item <paramref name="i"/> is in the window of active items: in the full ring the faced item and
    /// <see cref="Carousel.visibleObjectSymmetryCount"/> on each side (wrapping), collapsed only the faced one, hidden none.
    /// </summary>
    public static bool IsActive(Carousel carousel, int i, int count)
    {
        var state = carousel.GetCarouselState();
        if (state is null or Carousel.CAROUSEL_STATE.HIDDEN) return false;
        int side = state == Carousel.CAROUSEL_STATE.ALL ? carousel.visibleObjectSymmetryCount : 0;
        return InWindow(i, carousel.itemIndex, side, count);
    }

    /// <summary>Whether item <paramref name="i"/> is within <paramref name="side"/> steps of <paramref name="faced"/> around a ring of <paramref name="count"/>.</summary>
    public static bool InWindow(int i, int faced, int side, int count)
    {
        if (i == faced) return true;
        for (int j = 1; j <= side; j++)
        {
            int up = faced + j, down = faced - j;
            if (up >= count) up -= count;
            if (down < 0) down += count;
            if (i == up || i == down) return true;
        }
        return false;
    }

    /// <summary>A tap: released within half a pixel of the press, on an object of <paramref name="layer"/>, inside the middle band of <paramref name="frontEnd"/>'s camera.</summary>
    public static bool IsTap(PointerEventData e, int layer, CameraFE? frontEnd)
    {
        if (Vector2Distance(e.position, e.pressPosition) > BallsCarousel.TAP_SLOP) return false;
        if (e.pointerCurrentRaycast.gameObject is not { } hit || hit.IsDestroyed || hit.layer != layer) return false;
        if (frontEnd?.GetCamera(0) is not { } camera) return false;
        float x = camera.ScreenToViewportPoint(new System.Numerics.Vector3(e.position, 0f)).X;
        return x > BallsCarousel.TAP_BAND_MIN && x < BallsCarousel.TAP_BAND_MAX;
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);
}
