using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The avatar marker: follows the level button it is given (the next level), sways gently, and turns over
/// to hang below the level in the upper half of the view, the picture kept upright. Hidden while that
/// button is not on a page in view.
/// </summary>
public sealed class RotateAvatar : Component
{
    public Image? playerImage;
    public RectTransform? maskRect;
    public bool rotate = true;
    public bool flip = true;
    public RectTransform? Group;
    public LevelButton? activeButton;
    public Canvas? mainCanvas;
    public float groupAngleZ;
    public bool topHalf;

    /// <summary>How far from the level the picture's centre sits, along the marker.</summary>
    public float headOffset = 160f;

    private CanvasGroup? _look;
    private IdleLoop _sway;

    protected override void Start()
    {
        Group ??= Node.GetComponent<RectTransform>();
        _look = Node.GetOrAddComponent<CanvasGroup>();
        _look.blocksRaycasts = false;
        AvatarData.Show(playerImage, DadorudIdavud.Instance?.IdAvatar ?? 0);
    }

    protected override void Update()
    {
        bool shown = activeButton is { IsAlive: true, isActived: true } && activeButton.Node.ActiveInHierarchy;
        if (_look != null) _look.alpha = shown ? 1f : 0f;
        if (MapController.Instance == null || activeButton == null || mainCanvas == null || Group == null || !shown) return;

        Group.position = activeButton.rect?.position ?? activeButton.Node.GetComponent<RectTransform>()!.position;
        topHalf = flip && Group.anchoredPosition.Y < 0f;
        float target = topHalf ? 180f : 0f;
        float diff = ((target - groupAngleZ) % 360f + 360f) % 360f;
        if (diff > 180f) diff -= 360f;
        // Eases over, and lands exactly: a turn that never quite ends would change the picture every frame.
        groupAngleZ = MathF.Abs(diff) < 0.05f ? target : groupAngleZ + diff * Math.Clamp(2f * Host.Time.DeltaTime, 0f, 1f);

        float before = Group.Node.LocalRotation;
        if (maskRect != null) maskRect.Node.LocalRotation = -before;
        // The sway rests upright while nothing is touched.
        float sway = _sway.Advance(Host.Time.DeltaTime, Host.MotionSettled, MathF.PI, restsPerLoop: 2);
        float angle = rotate ? groupAngleZ + 5f * MathF.Sin(2f * sway) : topHalf ? 180f : 0f;
        Group.Node.LocalRotation = angle;
        if (maskRect != null)
        {
            // The picture rides at the marker's head (UI graphics turn about their own pivots).
            float a = angle * MathF.PI / 180f;
            maskRect.anchoredPosition = new Vector2(-headOffset * MathF.Sin(a), -headOffset * MathF.Cos(a));
        }
    }
}
