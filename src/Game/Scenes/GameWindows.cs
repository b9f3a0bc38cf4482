/*
 * Fills a BubblesGuiController's window slots with the templates that its popups are made from.
 * When the module loads, the runtime calls OnLoad, which hands Assign to
 * WindowTemplates.AssignEach as a callback, so no scene has to ask for the wiring. Assign writes
 * only to the controller it is given and overwrites what its slots held. Most templates belong to
 * the popup classes or their template groups; three are kept here as static fields, so controllers
 * share those instances.
 */
using System.Runtime.CompilerServices;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Scenes;

/// <summary>
/// The window template of every popup of the map and level scenes, set on each dispatcher. A popup whose
/// window is not built yet keeps its placeholder; a feature that builds its window replaces that popup's
/// line in <see cref="Assign"/> with its own template.
/// </summary>
public static class GameWindows
{
    /// <summary>
    /// Pairs the node name with the Build method, which is passed as a delegate and not called on
    /// this line.
    /// </summary>
    public static readonly NodeTemplate Settings = new("SettingsWindow", PopupSettings.Build);
    public static readonly NodeTemplate ShowGiftPack = new("PopupShowGiftPack", PopupShowGiftPack.Build);
    /// <summary>
    /// The name matches the dispatcher's slot, PopupOfferRemoveAds, while the builder class is
    /// PopupRemoveAdsOffer.
    /// </summary>
    public static readonly NodeTemplate OfferRemoveAds = new("PopupOfferRemoveAds", PopupRemoveAdsOffer.Build);

#pragma warning disable CA2255 // every dispatcher gets its templates from the start, the test hosts' too
    /// <summary>
    /// The runtime runs this once, before other code in the module is used, so it must stay static,
    /// parameterless and void, and cannot count on a running host.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnLoad() => WindowTemplates.AssignEach(Assign);

    /// <summary>Sets every template of the dispatcher.</summary>
    public static void Assign(BubblesGuiController g)
    {
        g.MessageWindowPrefab = WindowTemplates.MessageBox;
        g.PopupOfferRemoveAds = OfferRemoveAds;
        g.PopupEnterName = SocialTemplates.EnterName;
        g.PopupSuperSalePack = PopupSuperSale.Template;
        g.PopupEventPickAGift = PickAGiftTemplates.Window;
        // Easily confused with the next slot: this one takes the PopupEventFillOrangeShow
        // template, the next takes PopupEventFillOrange.
        g.PopupShowGiftEvenFillOrange = PopupEventFillOrangeShow.Template;
        g.PopupEventFillOrange = PopupEventFillOrange.Template;
        g.PopupAvatar = SocialTemplates.Avatar;
        g.PopupNoInternet = Interface.PopupNoInternet.Template;
        g.PopupProfile = SocialTemplates.Profile;
        g.PopupExtraMoves = PopupExtraMoves.Template;
        g.PopupQuitLevel = PopupQuitLevel.Template;
        g.PopupShowGiftPack = ShowGiftPack;
        g.PopupStairToHeaven = PopupStairToHeaven.Template;
        g.PopupJoinEventHeaven = PopupJoinEventHeaven.Template;
        g.PopupTreasures = PopupTreasuresHunt.Template;
        g.PopupDeleteData = PopupDeleteAccount.Template;
        g.PopupConfirmSync = AccountTemplates.ConfirmSync;
        g.PopupMessage = AccountTemplates.Message;
        g.PopupChooseSync = AccountTemplates.ChooseSync;
        g.PopupDisconnect = AccountTemplates.Disconnect;
        // Despite the slot's name, the window set here is the account sign-in template.
        g.PopupSaveProcess = AccountTemplates.SignIn;
        g.PopupShowPiggy = PopupShowPiggy.Template;
        g.PopupPiggyBank = PopupPiggyBank.Template;
        g.UIPackPrefab = PlaceholderHandOn.Pack;
        g.BuyPremiumPassPrefab = PopupShowBuyPremiumPass.Template;
        g.UIEndSeasonPassPrefab = UIEndOfSeason.Template;
        g.PremiumPassPrefab = PopupPremiumPass.Template;
        g.VictoryWindowPrefab = VictoryWindowTemplate.Template;
        g.ShowGiftPrefab = WindowTemplates.ShowGift;
        g.LossWindowPrefab = LevelWindowTemplates.Loss;
        g.MissionPrefab = LevelWindowTemplates.Mission;
        // Filled by a call made on each Assign, with the slot's own name as the argument.
        g.LifeShopWindowPrefab = WindowTemplates.Placeholder("LifeShopWindowPrefab");
        // The pause window has its own template, apart from the Settings one assigned to
        // SettingsPrefab below.
        g.GamePausePrefab = PopupSettingPause.Template;
        g.LuckyWheelPrefab = LuckyWheelWindow.Window;
        g.PopupAllInOne = PopupAllInOneOffer.Template;
        g.PopupABigStep = PopupABigStepOffer.Template;
        g.ShopCoinsInGamePrefabs = PopupShopCoinsInGame.Template;
        g.RewardAddMovesPrefab = PopupRewardAddMoves.Template;
        g.FreeCoinsPrefab = PopupFreeCoins.Template;
        g.StarterPackPrefab = PopupStarterPack.Template;
        g.NotEnoughCoinPrefab = PopupNotEnoughCoins.Template;
        g.GiftBoxPrefab = UIGiftBox.Template;
        g.DailyRewardPrefab = DailyRewardWindow.Popup;
        g.RatePrefab = PopupRate.Template;
        g.OutOfMovesPrefab = PopupOutOfMoves.Template;
        g.PlayGameLv = PopupPlayGameLv.Template;
        g.TimeLeftPrefab = WindowTemplates.TimeLeft;
        g.SettingsPrefab = Settings;
    }
}
