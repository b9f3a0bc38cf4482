/*
 * Checks VariableSystem.isRemoveAds on every enable as well as on OnRemoveSuccess, so a removal
 * that happened while this was disabled still takes effect.
 */
using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Monetisation;

/// <summary>Hides the home screen's remove-ads buttons once ads are removed.</summary>
public sealed class PopupMapHome : Component
{
    public Node? btnRemoveAds, btnNoAdsPack;

    public PopupMapHome() => HookWhileEnabled(() => Nx_Interface.OnRemoveSuccess += OnBoughtRemoveAds, () => Nx_Interface.OnRemoveSuccess -= OnBoughtRemoveAds);

    protected override void OnEnable() => SetBtnRemoveAds();

    public void SetBtnRemoveAds()
    {
        if (!VariableSystem.isRemoveAds) return;
        btnRemoveAds?.SetActive(false);
        btnNoAdsPack?.SetActive(false);
    }

    /// <summary>
    /// Reads the flag again, so the event hides the buttons only if isRemoveAds is already set.
    /// </summary>
    public void OnBoughtRemoveAds() => SetBtnRemoveAds();

    public void Show()
    {
    }

    public void Hide()
    {
    }
}
