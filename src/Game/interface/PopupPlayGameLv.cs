/*
 * Prepares and shows the popup for the level index held in DadorudIdavud.CurrentLevel. Build
 * creates the nodes once, stores them in the public fields and wires the buttons; RefreshWindow
 * then fills those fields from the level's construct set, the remote move overrides and the saved
 * star count. The skin is applied before the stars, because both write to the same three star
 * images. ApplySkin and StarRow are static and hold no window state, so the victory window uses
 * them as well. Play asks for the level scene and then closes the popup.
 */
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The popup that opens on the map when a level is chosen: its number, its move limit, the stars
/// already won on it and the hard-level look; Play starts it.
/// </summary>
public sealed class PopupPlayGameLv : PopUpsController
{
    public Text? txtLevel, txtInformationBubble;
    public int valueBubbuleMoves;
    public Image? imgPopup, imgTitle, imgFrame;
    /// <summary>
    /// This array and the three others below are read by skin index, 0 for normal and 1 for hard,
    /// so each needs both entries; a shorter one would throw in ApplySkin.
    /// </summary>
    public string[] arrSprPopup = [WindowArt.Panel, LevelUiArt.PanelHard];
    public string[] arrSprTitle = [WindowArt.Band, LevelUiArt.BandHard];
    public string[] arrSprFrame = [WindowArt.Frame, LevelUiArt.FrameHard];
    public Node? objSkullTitle;
    public Image? LeftStar, MiddleStar, RightStar;
    public string[] arrSprStar = [LevelUiArt.StarEmpty, LevelUiArt.StarEmptyHard];
    public string fullStar = LevelUiArt.StarFull;
    public List<ConfigMovesSpecialLevels>? configMovesSpecical;

    /// <summary>The key of the chosen level's best stars.</summary>
    public static string SaveLevelStarsKey =>
        DadorudIdavud.CurrentLevel.ToString(CultureInfo.InvariantCulture) + DadorudIdavud.savePrefix + "levelstars";

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        var set = GameConstructSet.Instance;
        // Either lookup may yield null. The popup still opens then: the move limit counts as 0 and
        // the information text is left empty.
        var level = set?.GetLevelConstructSet(DadorudIdavud.CurrentLevel);
        var mission = level?.levelMission;
        // The moves the level will start with: its limit (or the remote one) and the comeback balls due.
        valueBubbuleMoves = GetMovesInSpecialLevel(mission?.MovesConstrain ?? 0) + BonusBallController.PendingMoves;
        // CurrentLevel counts from 0 while players count from 1, so index 0 reads "Level 1".
        if (txtLevel != null) txtLevel.text = "Level " + (DadorudIdavud.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (txtInformationBubble != null)
            txtInformationBubble.text = level == null ? "" : Information(level, set?.GOSet ?? GameObjectsSet.asset, valueBubbuleMoves);
        // Must run before SetStar: it puts the empty picture on each star slot, which would wipe
        // out full stars set earlier.
        SetTypeOfLevel();
        SetStar();
    }

    /// <summary>The level's goal in its mission card's words, and under it the moves (or time) it starts with.</summary>
    public static string Information(LevelConstructSet level, GameObjectsSet? catalogue, int moves)
    {
        // A level without a mission is described from a default MissionConstruct, so the calls
        // below need no null checks.
        var m = level.levelMission ?? new MissionConstruct();
        bool timer = MissionGoal.HasTimer(m.TimeConstrain);
        int need = MissionGoal.NeedOf(level, catalogue);
        // The kind is worked out from level type, timer, top-row looping and the needed amount
        // together; the same need then goes into the goal line, so the wording and the number
        // agree.
        var kind = MissionGoal.Kind(m.GetLevelType(), timer, m.LoopTopRow, need);
        return MissionGoal.Line(kind, need) + "\n" + MissionGoal.Limit(timer, m.TimeConstrain, moves);
    }

    /// <summary>The remote override of the chosen level's moves, read as the level's rules read it; else the given limit.</summary>
    public int GetMovesInSpecialLevel(int defaultMoves)
    {
        string? remote = WinController.RemoteMovesInLevel;
        // The parsed list is only stored in the field. The result below is read from the raw
        // remote text, so changing this list does not change the moves shown.
        configMovesSpecical = WinController.ParseMovesOverrides(remote);
        // Overrides are looked up by the 1-based level number: CurrentLevel 4 asks for level 5.
        // Just a null answer falls back to defaultMoves.
        return WinController.ReadMovesOverride(remote, DadorudIdavud.CurrentLevel + 1) ?? defaultMoves;
    }

    /// <summary>
    /// The index comes from HeaderGUIController, so this popup follows the same normal or hard
    /// choice as the header.
    /// </summary>
    public void SetTypeOfLevel() =>
        ApplySkin(HeaderGUIController.SkinIndex, (imgPopup, arrSprPopup), (imgTitle, arrSprTitle), (imgFrame, arrSprFrame),
            objSkullTitle, [LeftStar, MiddleStar, RightStar], arrSprStar);

    /// <summary>A window's normal (0) or hard (1) look: its pictures, its hard mark and its empty stars.</summary>
    internal static void ApplySkin(int i, (Image? Image, string[] Sprites) popup, (Image? Image, string[] Sprites) title,
        (Image? Image, string[] Sprites) frame, Node? skull, Image?[] stars, string[] starSprites)
    {
        foreach (var (image, sprites) in new[] { popup, title, frame })
            if (image != null) image.spriteName = sprites[i];
        // The skull is switched both ways, so a window refreshed from hard to normal loses it
        // again.
        skull?.SetActive(i == 1);
        foreach (var star in stars)
            if (star != null) star.spriteName = starSprites[i];
    }

    public void SetStar()
    {
        // With no saved entry, or a count of zero or less, the method leaves the empty pictures
        // that SetTypeOfLevel has just set.
        if (!CustomPlayerPrefs.HasKey(SaveLevelStarsKey)) return;
        int n = CustomPlayerPrefs.GetInt(SaveLevelStarsKey, 0);
        if (n <= 0) return;
        // The thresholds add up: a count of 2 fills left and middle, and 3 or more fills all three
        // slots.
        if (LeftStar != null) LeftStar.spriteName = fullStar;
        if (n >= 2 && MiddleStar != null) MiddleStar.spriteName = fullStar;
        if (n >= 3 && RightStar != null) RightStar.spriteName = fullStar;
    }

    public void _OnClickPlay()
    {
        // Once the window is closing, a second tap must not load the scene again.
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        // The map's own scene offset wins when a map controller exists; otherwise the level
        // scene's build index is used.
        SceneLoader.Instance?.LoadScene(MapController.Instance?.gameSceneOffset ?? LevelScene.BuildIndex);
        CloseWindow(true);
    }

    /// <summary>
    /// Hides the base member rather than overriding it, so this body runs only for calls made
    /// through the PopupPlayGameLv type, as Build does for the cross.
    /// </summary>
    public new void Close()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    protected override void OnDisable()
    {
        if (LiveObject.IsLive(Nx_Ads.Current)) Nx_Ads.Current!.DestroyMREC();
        Tweens.Kill(Node);
    }

    public static readonly NodeTemplate Template = new("PlayGameLv", Build);

    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupPlayGameLv>(parent, "PlayGameLv", new Vector2(580, 600), out var panel);
        // The panel's own image is the one reskinned, so the popup's background changes between
        // normal and hard.
        w.imgPopup = panel.Node.GetComponent<Image>();
        w.txtLevel = WindowLook.Title(panel, "Level");
        // The title text sits inside its band, so the band's image is taken from the parent node;
        // the skull is hung on that same node and moves with it.
        w.imgTitle = w.txtLevel.Node.Parent!.GetComponent<Image>();
        var skull = new Node("Skull", w.txtLevel.Node.Parent!);
        skull.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(64, 64));
        var skullImage = skull.AddComponent<Image>();
        skullImage.spriteName = LevelUiArt.Skull;
        // Keeps the decoration from catching the pointer.
        skullImage.raycastTarget = false;
        w.objSkullTitle = skull;
        WindowLook.CloseButton(panel).onClick += w.Close;

        var stars = StarRow(panel.Node, new Vector2(0.5f, 0.33f));
        (w.LeftStar, w.MiddleStar, w.RightStar) = (stars[0], stars[1], stars[2]);
        w.imgFrame = WindowLook.Cell(panel.Node, "Frame", new Vector2(0.5f, 0.6f), new Vector2(480, 130));
        w.txtInformationBubble = WindowLook.Label(w.imgFrame.Node, "Information", "", new Vector2(0.5f, 0.5f), new Vector2(440, 110), 36f);
        var play = WindowLook.Button(panel.Node, "Play", "Play", new Vector2(0.5f, 0.85f), new Vector2(300, 100));
        play.onClick += w._OnClickPlay;
        return w.Node;
    }

    /// <summary>Three big star slots in a gentle arc, the middle one higher and larger.</summary>
    internal static Image[] StarRow(Node parent, Vector2 anchor)
    {
        var images = new Image[3];
        (float X, float Y, float Size)[] at = [(-130, 14, 110), (0, -10, 136), (130, 14, 110)];
        // Slots come out left, middle, right, and callers rely on that order when they unpack the
        // array. Y grows downwards here, so the middle slot's -10 places it above its neighbours
        // at 14.
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("Star" + (i + 1), parent);
            n.AddComponent<RectTransform>().Place(anchor, new Vector2(at[i].X, at[i].Y), new Vector2(at[i].Size, at[i].Size));
            images[i] = n.AddComponent<Image>();
            images[i].spriteName = LevelUiArt.StarEmpty;
            images[i].raycastTarget = false;
        }
        return images;
    }
}
