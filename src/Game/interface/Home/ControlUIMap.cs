using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The home screen's top bar: the avatar (the profile button), the coin counter and the add button by page,
/// sliding away while the map moves and back when it rests.
/// </summary>
public sealed class ControlUIMap : Component
{
    public const string AnimationIn = "In", AnimationOut = "Out";

    /// <summary>The node carrying the bar's "In" (slide away) and "Out" (come back) animations.</summary>
    public Node? tween;
    public PageSnapScroller? scroll;
    public Node? objCoins, objProfile, objAdd;
    public Image? imgAvt;
    public int idCurrent;
    private DadorudIdavud? _profile;

    protected override void OnEnable()
    {
        _profile = DadorudIdavud.Instance;
        if (_profile != null) _profile.ChangeAvatarEvent += OnShowAvatar;
    }

    protected override void OnDisable()
    {
        if (_profile != null) _profile.ChangeAvatarEvent -= OnShowAvatar;
        _profile = null;
    }

    protected override void Start()
    {
        HookUntilDestroyed(() => MapController.OnScrollingLevel += OnShowUI, () => MapController.OnScrollingLevel -= OnShowUI);
        OnShowAvatar();
        if (scroll == null) return;
        scroll.PanelCentered += OnPageSelected;
        // The bar starts as the page the home opens on wants it.
        OnPageSelected(idCurrent, scroll.CenteredPanel);
    }

    protected override void OnDestroy()
    {
        if (scroll != null) scroll.PanelCentered -= OnPageSelected;
    }

    public void OnShowAvatar() => AvatarData.Show(imgAvt, DadorudIdavud.Instance?.IdAvatar ?? 0);

    /// <summary>The coins show on every page, the add button beside them everywhere but the shop, the profile on the map.</summary>
    public void OnPageSelected(int current, int id)
    {
        if (id == idCurrent) return;
        idCurrent = id;
        objAdd?.SetActive(id != 0);
        objProfile?.SetActive(id == 2);
        objCoins?.SetActive(true);
    }

    /// <summary>The map began to move (away with the bar) or came to rest (back).</summary>
    public void OnShowUI(bool isShow)
    {
        if (tween != null) TweenAnimation.RestartById(tween, isShow ? AnimationIn : AnimationOut);
    }

    public void _OnClickFrameAvatar()
    {
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        var gui = BubblesGuiController.Instance;
        if (gui == null) return;
        if (!string.IsNullOrEmpty(p?.UserName)) gui.ShowPopupProfile();
        else gui.ShowPopupEnterName(() => BubblesGuiController.Instance?.ShowPopupProfile());
    }
}
