using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Interface;

/// <summary>
/// One level on the map: its number, its stars when passed, rings and the avatar when it is the next level,
/// a locked face beyond, a skull on hard levels and a gift on locked levels 4, 12, 20 ... A tap on a passed
/// or the next level opens the level-start popup for it.
/// </summary>
public sealed class LevelButton : Component
{
    public Image? LeftStar, MiddleStar, RightStar;
    public string fullStar = MapArt.StarFull, normalStar = MapArt.StarEmpty;
    public string ActiveButtonSprite = MapArt.Face, ActiveButtonSpriteHard = MapArt.FaceHard, LockedButtonSprite = MapArt.FaceLocked;
    public string[] arrSprBtnBase = [MapArt.Base, MapArt.BaseHard];
    public Image? imgButton, imgBase;
    public Node? objSkull;
    public Node? objGift;
    public Button? button;
    public Text? numberText;
    public Node? objRings;
    public int level;
    private bool _interactable;
    public bool isActived;
    public bool isPassed;
    public int indexMap;
    public RectTransform? rect;
    public float posDefaultX;
    public bool isHardLevel;

    /// <summary>Playable: passed or the next level.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (button != null) button.interactable = value;
        }
    }

    protected override void Start()
    {
        if (button != null) button.onClick += _OnClickLevel;
    }

    protected override void Update()
    {
        // Pressed, the button sinks a little.
        if (imgButton != null)
        {
            float s = button is { IsPressed: true } ? 0.92f : 1f;
            if (imgButton.Node.LocalScale.X != s) imgButton.Node.LocalScale = new Vector2(s, s);
        }
    }

    /// <summary>Shows the 0-based level on page indexMap.</summary>
    public void OnShow(int level, int indexMap, bool isLvHard)
    {
        Reset();
        isHardLevel = isLvHard;
        this.indexMap = indexMap;
        this.level = level + 1;
        OnChangePosition();
        int p = DadorudIdavud.Instance?.TopPassedLevel ?? -1;
        int l = this.level;
        if (numberText != null) numberText.text = l.ToString(CultureInfo.InvariantCulture);

        objGift?.SetActive(false);
        if (l > p + 2 && l > 3 && l % 8 == 4) objGift?.SetActive(true);

        int stars = DadorudIdavud.Instance?.GetLevelStars(l - 1) ?? 0;
        isPassed = p + 1 >= l;
        isActived = l == p + 2;
        bool showStars = isPassed || isActived;
        LeftStar?.Node.SetActive(showStars);
        MiddleStar?.Node.SetActive(showStars);
        RightStar?.Node.SetActive(showStars);
        objRings?.SetActive(isActived);
        var map = MapController.Instance;
        if (isActived && isHardLevel && map != null) map.IsLevelHard = true;
        if (isPassed && stars > 0 && LeftStar != null) LeftStar.spriteName = fullStar;
        if (isPassed && stars > 1 && MiddleStar != null) MiddleStar.spriteName = fullStar;
        if (isPassed && stars > 2 && RightStar != null) RightStar.spriteName = fullStar;

        Interactable = isPassed || isActived;
        if (imgButton != null)
            imgButton.spriteName = Interactable ? (isHardLevel ? ActiveButtonSpriteHard : ActiveButtonSprite) : LockedButtonSprite;
        if (imgBase != null && arrSprBtnBase.Length > 1) imgBase.spriteName = arrSprBtnBase[isHardLevel ? 1 : 0];
        objSkull?.SetActive(isHardLevel);
        map?.OnLevelButtonShown(this);
    }

    /// <summary>Every star slot empty.</summary>
    public void Reset()
    {
        foreach (var star in (ReadOnlySpan<Image?>)[LeftStar, MiddleStar, RightStar])
            if (star != null) star.spriteName = normalStar;
    }

    /// <summary>Left or right of the middle by the page's parity: mirrored on even pages.</summary>
    public void OnChangePosition()
    {
        if (rect == null) return;
        float x = indexMap % 2 == 0 ? -posDefaultX : posDefaultX;
        rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
    }

    /// <summary>Takes the button's present horizontal place as its place on odd pages.</summary>
    public void GetRect()
    {
        if (rect != null) posDefaultX = rect.anchoredPosition.X;
    }

    public void _OnClickLevel()
    {
        if (!isPassed && !isActived) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        DadorudIdavud.CurrentLevel = level - 1;
        var map = MapController.Instance;
        if (map != null) map.IsLevelHard = isHardLevel;
        BubblesGuiController.Instance?.ShowPlayGameLv();
    }
}
