using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Interface;

/// <summary>Watches the first touch on the home screen: held still it counts as swiping, lifted it does not.</summary>
public sealed class SwipeController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Node? mainScrollView, scrollB;
    public bool isSwiping;
    public Vector2 fingerDownPosition;
    public Image? imgMaskScrollHome;

    protected override void Update()
    {
        if (Input.touchCount < 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Stationary:
                isSwiping = true;
                fingerDownPosition = touch.position;
                break;
            case TouchPhase.Ended:
                isSwiping = false;
                break;
        }
    }

    /// <summary>Whether anything of the scroll area's parent canvas takes the pointer at a screen point.</summary>
    public bool IsPointerOverScroll(Node scrollArea, Vector2 screenPoint)
    {
        var canvas = scrollArea.Parent?.GetComponentInParent<Canvas>() ?? scrollArea.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        return Host.Ui.RaycastIn(canvas, Host.Screen.ScreenToCanvas(screenPoint)) != null;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) { }
}
