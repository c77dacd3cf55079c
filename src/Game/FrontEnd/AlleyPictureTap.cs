namespace Tenpin.FrontEnd;

/// <summary>Hands a release on an alley picture of the alley screen to the screen (a drag of the row takes the gesture instead).</summary>
public class AlleyPictureTap : Component, IPointerDownHandler, IPointerUpHandler
{
    public GearAlleysViewPresenter? screen;

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) => screen?.OnAlleyImageClickUp(eventData);
}
