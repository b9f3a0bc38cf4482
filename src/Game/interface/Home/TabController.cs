using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Interface;

/// <summary>One tab of the home tab bar.</summary>
public sealed class Tab
{
    public Toggle? toggle;
    public Image? backgroundImage;
    public string selectedSprite = "", unselectedSprite = "";
    public Image? iconImage;
    public Text? tabText;
}

/// <summary>
/// The home tab bar: one tab a page; the selected tab is wider and a little taller, with its name shown.
/// Turning a tab on takes the home pages there; a page the pages come to rest on selects its tab.
/// </summary>
public sealed class TabController : Component
{
    public List<Tab> tabs = new();
    public PageSnapScroller? scrollSnap;
    public float expandedSize = 1.05f;
    public float animationDuration = 0.03f;
    public int isTabSelected = 2;
    private readonly Dictionary<Tab, Routine> _sizing = new();
    private readonly Dictionary<Tab, float> _height = new();

    protected override void Start()
    {
        scrollSnap?.GoToPanel(2);
        for (int i = 0; i < tabs.Count; i++)
        {
            int index = i;
            var tab = tabs[i];
            if (tab.backgroundImage?.rectTransform is { } rt) _height[tab] = rt.sizeDelta.Y;
            var toggle = tab.toggle;
            if (toggle != null) toggle.onValueChanged += on =>
            {
                if (on) OnTabSelected(index);
                // The selected tab stays on: a tap on it selects nothing new.
                else if (index == isTabSelected) toggle.SetIsOnWithoutNotify(true);
            };
        }
        if (scrollSnap != null) scrollSnap.PanelCentered += OnPageCentered;
        UpdateTabSelection(scrollSnap?.CenteredPanel ?? isTabSelected);
    }

    protected override void OnDestroy()
    {
        if (scrollSnap != null) scrollSnap.PanelCentered -= OnPageCentered;
    }

    /// <summary>A swipe brought a page to rest: its tab is selected, without a click.</summary>
    private void OnPageCentered(int current, int target)
    {
        isTabSelected = target;
        UpdateTabSelection(target);
    }

    public void OnTabSelected(int index)
    {
        if (index == isTabSelected) return;
        isTabSelected = index;
        DadorudIdavud.Instance?.OnVibrationButton();
        scrollSnap?.GoToPanel(index);
        UpdateTabSelection(index);
    }

    public void UpdateTabSelection(int pageIndex)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            var toggle = tabs[i].toggle;
            if (toggle == null) continue;
            if (i == pageIndex) toggle.isOn = true;
            else toggle.SetIsOnWithoutNotify(false);
        }
        UpdateTabUI(pageIndex);
    }

    /// <summary>The selected tab takes expandedSize times its share of the bar's width, the others share the rest.</summary>
    public void UpdateTabUI(int selectedIndex)
    {
        int n = tabs.Count;
        if (n == 0 || selectedIndex < 0 || selectedIndex >= n) return;
        float w = Node.GetComponent<RectTransform>()?.Size.X ?? 0f;
        // The tabs' own height, not the selected one's present height: a repeat must not grow it again.
        var selected = tabs[selectedIndex];
        float h = _height.TryGetValue(selected, out var built) ? built : selected.backgroundImage?.rectTransform?.sizeDelta.Y ?? 0f;
        float wide = expandedSize * w / n;
        float narrow = n > 1 ? (w - wide) / (n - 1) : w;
        for (int i = 0; i < n; i++)
        {
            var tab = tabs[i];
            bool on = i == selectedIndex;
            if (tab.backgroundImage?.rectTransform is { } rt)
            {
                var from = rt.sizeDelta;
                if (_sizing.TryGetValue(tab, out var running)) StopCoroutine(running);
                _sizing[tab] = StartCoroutine(AnimateSize(rt, from.X, on ? wide : narrow, from.Y, on ? h * expandedSize : h));
            }
            if (tab.backgroundImage != null) tab.backgroundImage.spriteName = on ? tab.selectedSprite : tab.unselectedSprite;
            if (tab.iconImage != null) tab.iconImage.color = Color.white.WithAlpha(on ? 1f : 0.8f);
            tab.tabText?.Node.SetActive(on);
        }
    }

    public IEnumerator AnimateSize(RectTransform rect, float fromWidth, float toWidth, float fromHeight, float toHeight)
    {
        float t = 0f;
        while (t < animationDuration)
        {
            t += Host.Time.DeltaTime;
            float f = Math.Clamp(t / animationDuration, 0f, 1f);
            rect.sizeDelta = new Vector2(fromWidth + (toWidth - fromWidth) * f, fromHeight + (toHeight - fromHeight) * f);
            yield return null;
        }
        rect.sizeDelta = new Vector2(toWidth, toHeight);
    }
}

/// <summary>The older tab bar: it only keeps its buttons.</summary>
public sealed class TabButtonGroup : Component
{
    public List<TabButtonLayout> lstTabButtons = new();
    public Node? popupSetting, popupMapHome, popupShopHome, modify, rectChange;

    public void Subscribe(TabButtonLayout button) => lstTabButtons.Add(button);

    public void OnTabEnter(TabButtonLayout button) { }

    public void OnTabExit(TabButtonLayout button) { }

    public void ResetTabs(TabButtonLayout button) { }

    public void _OnclickScrollingPage(int page) { }
}

/// <summary>
/// A button of the older tab bar: turned on it widens to five shares of the row and the highlight slides
/// under it, taking its icon and name; turned off it goes back to one share.
/// </summary>
public sealed class TabButtonLayout : Component
{
    public const float OnWeight = 5f, OffWeight = 1f;

    public Toggle? toggleButton;
    public Node? layOut;
    public TabButtonGroup? tabGroup;
    public LayoutElement? layoutElement;
    public int enumPopUp;
    public PageSnapScroller? simpleScrollSnap;
    public Image? imgIcon;
    public string strNameButton = "";
    public RectTransform? selected;
    public Image? imgIconSelected;
    public Text? txtSelected;
    public RectTransform? targetPosition;
    private bool _listening;

    public int IDTabButton => Node.SiblingIndex;

    protected override void OnEnable()
    {
        if (_listening || toggleButton == null) return;
        toggleButton.onValueChanged += OnClickValueChange;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening && toggleButton != null) toggleButton.onValueChanged -= OnClickValueChange;
        Tweens.Kill(this);
    }

    public void OnClickValueChange(bool isOn)
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        if (layoutElement != null)
        {
            var le = layoutElement;
            float to = isOn ? OnWeight : OffWeight;
            Tweens.To(() => le.FlexibleWidth, v => le.FlexibleWidth = v, to, isOn ? 0.1f : 0.2f)
                .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => le.FlexibleWidth = to);
        }
        if (!isOn || selected == null || targetPosition == null) return;
        var highlight = selected;
        float x = targetPosition.position.X;
        Tweens.To(() => highlight.position.X, v => highlight.position = new Vector2(v, highlight.position.Y), x, 0.2f)
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
            {
                if (imgIconSelected != null && imgIcon != null) imgIconSelected.spriteName = imgIcon.spriteName;
                if (txtSelected != null) txtSelected.text = strNameButton;
            });
    }

    public void _OnclickButton() => simpleScrollSnap?.GoToPanel(0);
}
