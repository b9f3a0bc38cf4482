using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Scenes;

/// <summary>
/// The long-lived objects of the boot scene, kept across scene switches: the profile first (it loads
/// before the boot loader starts), then the services, the sound manager and the lives timers; and,
/// kept beside them, the frame pacer.
/// </summary>
public static class BootObjects
{
    public const string NodeName = "BootObjects";
    public const string PacerName = "OptimizeGame";

    public static Node Create()
    {
        var pacer = new Node(PacerName);
        pacer.AddComponent<Nx_KeepObjects>();
        pacer.AddComponent<OptimizeGame>();

        var root = new Node(NodeName);
        root.AddComponent<Nx_KeepObjects>();

        var profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        profile.saveData = true;

        // The network client starts before the boot loader posts its first-open record.
        new Node("NetMonobehavior", root).AddComponent<Online.NetMonobehavior>();
        new Node("Nx_Interface", root).AddComponent<Nx_Interface>();
        new Node("Nx_Ads", root).AddComponent<Nx_Ads>();
        new Node("AppOpenAdManager", root).AddComponent<AppOpenAdManager>();
        new Node("ATT", root).AddComponent<ATT>();
        new Node("PurchaseCoinIngameTracker", root).AddComponent<PurchaseCoinIngameTracker>();
        new Node("MidweekSaleController", root).AddComponent<MidweekSaleController>();
        new Node("CheckerNewIapOffers", root).AddComponent<CheckerNewIapOffers>();
        new Node("Firebase_Analytics", root).AddComponent<Firebase_Analytics>();
        new Node("AdsConfig", root).AddComponent<AdsConfig>();
        new Node("SignInApple", root).AddComponent<SignInApple>();
        new Node("NotificationConsole", root).AddComponent<NotificationConsole>();
        new Node("Nx_PushMoreGames", root).AddComponent<Nx_PushMoreGames>();
        new Node("BonusBallController", root).AddComponent<BonusBallController>();
        // Kept from boot, so won levels fill the chest in the level scene and the map's widget reads it.
        var inventory = new Node("InventoryHelper", root).AddComponent<InventoryHelper>();
        StarChestController.Create(root, inventory);

        var sound = new Node("SoundMaster", root);
        sound.AddComponent<SoundMaster>();
        sound.AddComponent<SoundClipsLoader>();

        var lives = new Node("Lives", root);
        var refill = lives.AddComponent<LifeIncTimer>();
        refill.countGlobalTime = true;
        refill.incIfLessThan = (uint)profile.maxLifesCount;
        refill.debug = false;
        lives.AddComponent<InfiniteLifeTimer>();

        // Kept from boot, so collects and boosters count in the level and the window reads them on the map. Made
        // when the boot screen hands over: the achievements are built from the object catalogue, which the
        // start-up does not wait for.
        var scenes = root.Host.Scenes;
        void MakeAchievements(Scene scene)
        {
            if (scene.BuildIndex == GameScenes.Boot) return;
            scenes.SceneLoaded -= MakeAchievements;
            if (root.IsAlive && AchievementsController.Instance == null) AchievementsContent.Create(root, GameObjectsSet.asset);
        }
        scenes.SceneLoaded += MakeAchievements;
        return root;
    }
}
