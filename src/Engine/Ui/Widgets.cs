using System.Numerics;
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;

namespace Tessaril.Engine.Ui;

/// <summary>Root of a UI tree. Higher sorting order draws later and takes the pointer first.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder { get; set; }
}

/// <summary>Alpha, interactivity and input blocking for a UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}

/// <summary>Something drawn on the canvas.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Takes pointer events (and hides what is under it from the pointer).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => Node.GetComponent<RectTransform>();
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain rectangle) on the canvas, with a fill amount for bars.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public string? spriteName { get; set; }
    public Sprite? sprite => spriteName == null ? null : Host.Current?.Sprites.Get(spriteName);
    public bool filled { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; only drawn partly when <see cref="filled"/> is on.</summary>
    public float fillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool preserveAspect { get; set; }

    /// <summary>
    /// Width in sprite pixels of the sprite's edge that keeps its size when the image is stretched (nine-slice);
    /// 0 stretches the whole sprite. A pixel of border is one canvas unit at scale 1.
    /// </summary>
    public float SliceBorder { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text on the canvas, in the bold system font.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 32f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color? outline { get; set; }
    public bool wrap { get; set; }

    /// <summary>A copy of the text (and its outline) in this colour drawn behind it, moved by <see cref="shadowOffset"/>.</summary>
    public Color? shadow { get; set; }

    /// <summary>Where the shadow sits from the text, in canvas units (y down).</summary>
    public Vector2 shadowOffset { get; set; } = new(0f, 3f);

    /// <summary>Draws the text's size runs (see <see cref="TextMarkup"/>); off, a text shows every character as written.</summary>
    public bool richText { get; set; }

    /// <summary>Canvas units per unit of a size run, for texts whose run sizes were written for another canvas.</summary>
    public float MarkupScale { get; set; } = 1f;
}

/// <summary>A button: raises <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Component
{
    public bool interactable { get; set; } = true;
    public event Action? onClick;

    /// <summary>True while the pointer that pressed it is still down over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Raises the click, as the pointer would.</summary>
    public void Click()
    {
        if (!interactable) return;
        try { onClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"button '{Node.Name}'"); }
    }

    public void RemoveAllListeners() => onClick = null;
}

/// <summary>An on/off switch; a click flips it and raises <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Component
{
    private bool _isOn;

    public bool interactable { get; set; } = true;
    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            try { onValueChanged?.Invoke(value); }
            catch (Exception e) { Log.Exception(e, $"toggle '{Node.Name}'"); }
        }
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public void RemoveAllListeners() => onValueChanged = null;

    public void Click()
    {
        if (interactable) isOn = !isOn;
    }
}

/// <summary>
/// Pointer event data handed to UI handlers (canvas units unless named screen). <see cref="Delta"/> is the
/// move since the last event of a drag, <see cref="PressPosition"/> where the press began, and
/// <see cref="ScrollDelta"/> the wheel's notches (positive up).
/// </summary>
public readonly record struct PointerEventData(Vector2 CanvasPosition, Vector2 ScreenPosition, int PointerId)
{
    public Vector2 Delta { get; init; }
    public Vector2 PressPosition { get; init; }
    public Vector2 ScrollDelta { get; init; }
}

/// <summary>Components that want raw pointer events on their element implement these.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>
/// A press that moves further than <see cref="UiEventSystem.DragThreshold"/> becomes a drag of the nearest
/// drag handler from the pressed element up: it gets begin, every move and end, and the press no longer clicks.
/// </summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// A drag handler that only takes drags of one direction: asked with the move that started the drag
/// (press to now); a refused drag goes on up to the next handler.
/// </summary>
public interface IDragDirectionFilter { bool AcceptsDrag(Vector2 firstMove); }

/// <summary>The mouse wheel over the element: sent to the nearest handler from the element under the pointer up.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Clips what lies under its node to the node's rectangle: outside it nothing is drawn and nothing takes
/// the pointer. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Component { }
/// Scales the canvas to the window: the 720 x 1280 reference, and a match between fitting the window's
/// width (0) and its height (1), blended in log space. The game's canvases share one view, so the scaler
/// sets the screen's match (<see cref="ScreenInfo.Match"/>) for all of them.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float _match;

    public Vector2 referenceResolution => new(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    public float matchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            var host = FoundHost;
            if (host != null && IsActiveAndEnabled) host.Screen.Match = _match;
        }
    }

    /// <summary>Window pixels per canvas unit at this match.</summary>
    public float scaleFactor => FoundHost is { } host ? ScreenInfo.ScaleFor(host.Screen.Width, host.Screen.Height, _match) : 1f;

    protected override void OnEnable()
    {
        if (FoundHost is { } host) host.Screen.Match = _match;
    }
}
