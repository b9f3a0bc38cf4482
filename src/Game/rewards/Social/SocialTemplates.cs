/*
 * Builds the profile window, the avatar chooser and the name entry as node trees, each behind a
 * NodeTemplate. A builder gets its window component from WindowLook.Frame, places the parts on the
 * panel, stores those the window must reach later in its fields, and connects the buttons to its
 * handlers. The values shown, such as name, level, ranks and the chosen tick, are filled in by the
 * window's RefreshWindow. AvatarPicture and EditButton are also used by the leaderboard page, so a
 * change to them shows there too.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>The windows of the player's identity: the profile, the avatar chooser and the name entry.</summary>
public static class SocialTemplates
{
    public static readonly NodeTemplate Profile = new("PopupProfile", BuildProfile);
    public static readonly NodeTemplate Avatar = new("PopupAvatar", BuildAvatar);
    public static readonly NodeTemplate EnterName = new("PopupEnterName", BuildEnterName);

    /// <summary>Columns of the avatar chooser's grid and the size of one cell.</summary>
    public const int AvatarColumns = 4;
    /// <summary>
    /// Four columns take 544 of the chooser's width of 640, so a fifth column or a larger cell
    /// needs a wider window.
    /// </summary>
    public const float AvatarCell = 136f;

    /// <summary>
    /// Colours the name entry's refusal line; BuildEnterName hands it over as warningColor.
    /// </summary>
    public static readonly Color WarningRed = Color.FromHex("#D0342C");

    /// <summary>An avatar picture in its round gold frame, centred at an anchor; returns the picture.</summary>
    public static Image AvatarPicture(Node parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size));
        var picture = node.AddComponent<Image>();
        picture.spriteName = AvatarArt.Name(0);
        // Picture and frame let taps through by default. A caller that wants the avatar itself
        // tapped turns this on again for the returned picture, as the profile and the chooser do;
        // the frame stays off, so it does not catch the tap first.
        picture.raycastTarget = false;
        var frame = new Node("Frame", node);
        frame.AddComponent<RectTransform>().Stretch();
        var ring = frame.AddComponent<Image>();
        ring.spriteName = AvatarArt.Frame;
        ring.raycastTarget = false;
        return picture;
    }

    /// <summary>The small round pencil button that changes what stands beside it.</summary>
    public static Button EditButton(Node parent, string name, Vector2 anchor, Vector2 position, float size = 64f)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size));
        node.AddComponent<Image>().spriteName = LeaderboardArt.Pencil;
        // The button comes back with no click handler; the caller adds one.
        return node.AddComponent<Button>();
    }

    /// <summary>A one-line field in a sunken cell, its text left-aligned, with a grey placeholder.</summary>
    public static InputField Field(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        var bg = node.AddComponent<Image>();
        bg.spriteName = WindowArt.Frame;
        bg.SliceBorder = WindowArt.FrameBorder;
        var field = node.AddComponent<InputField>();
        field.textComponent = FieldText(node, "Text", WindowArt.BodyText, size);
        // The placeholder gets the same box and font size as the typed text, so both start at the
        // same spot.
        field.placeholder = FieldText(node, "Placeholder", WindowArt.BodyText.WithAlpha(0.4f), size);
        field.placeholder.text = placeholder;
        return field;
    }

    private static Text FieldText(Node parent, string name, Color colour, Vector2 size)
    {
        var node = new Node(name, parent);
        // Hung from its left edge, the text keeps a margin of 24 on both sides and 8 above and
        // below.
        node.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(size.X - 48, size.Y - 16), new Vector2(0f, 0.5f));
        var t = node.AddComponent<Text>();
        // Half the field's height, but at most 40: the fields here, 84 and 90 tall, both get 40,
        // while one 60 tall would get 30.
        t.fontSize = Math.Min(40f, size.Y * 0.5f);
        t.alignment = TextAnchor.MiddleLeft;
        t.color = colour;
        return t;
    }

    private static Node BuildProfile(Node? parent)
    {
        var w = WindowLook.Frame<PopupProfile>(parent, "PopupProfile", new Vector2(640, 910), out var panel);
        WindowLook.Title(panel, "Profile");
        var top = new Vector2(0.5f, 0f);
        w.imgAvatar = AvatarPicture(panel.Node, "Avatar", top, new Vector2(0, 230), 210f);
        // The pencil overlaps the avatar's lower right part: the picture reaches 105 from its
        // centre, and the pencil is centred 80 right of and 75 below it.
        EditButton(panel.Node, "ChangeAvatar", top, new Vector2(80, 305)).onClick += w._OnClickChangeAvt;
        var tapAvatar = w.imgAvatar.Node.AddComponent<Button>();
        // AvatarPicture switched this off; without it a tap on the picture would not reach the
        // button added above.
        w.imgAvatar.raycastTarget = true;
        tapAvatar.onClick += w._OnClickChangeAvt;

        w.inputName = Field(panel.Node, "Name", top, new Vector2(-30, 400), new Vector2(440, 84), "");
        // The field only displays the name. Changing it goes through the pencil, which opens the
        // name entry, where the characters and the remaining changes are checked.
        w.inputName.interactable = false;
        var change = EditButton(panel.Node, "ChangeName", top, new Vector2(225, 400), 72f);
        change.onClick += w._OnClickChangedName;
        // OnShowName hides this button when the player has no name changes left.
        w.objChangeName = change.Node;

        // The rows are 84 tall and 100 apart, leaving gaps of 16; the last one ends at 852 in a
        // panel of 910.
        w.txtLevel = StatRow(panel.Node, "Level", "Level", 510);
        w.txtStar = StatRow(panel.Node, "Stars", "Stars", 610);
        w.txtGlobalRank = StatRow(panel.Node, "GlobalRank", "World rank", 710);
        w.txtLocalRank = StatRow(panel.Node, "LocalRank", "Country rank", 810);
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    /// <summary>A sunken row with its name on the left and its value on the right; returns the value's text.</summary>
    /// <summary>The room of a stat row's value, right of its caption, and its font size (smaller for a long rank).</summary>
    public const float RankWidth = 250f, RankSize = 34f;

    private static Text StatRow(Node panel, string name, string label, float y)
    {
        var cell = WindowLook.Cell(panel, name, new Vector2(0.5f, 0f), new Vector2(540, 84));
        // The cell is created at its anchor at the panel's top and then moved down to y, its
        // centre line.
        cell.rectTransform!.anchoredPosition = new Vector2(0, y);
        var caption = WindowLook.Label(cell.Node, "Label", label, new Vector2(0f, 0.5f), new Vector2(250, 60), 32f);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.wrap = false;
        // With the pivot on the left edge, the x of 28 is the caption's left margin; the value
        // below mirrors this on the right.
        caption.rectTransform!.pivot = new Vector2(0f, 0.5f);
        caption.rectTransform.anchoredPosition = new Vector2(28, 0);
        // PopupProfile.RefreshWindow fits the rank texts to this same width and starting size, so
        // both constants serve the layout and the fitting.
        var value = WindowLook.Label(cell.Node, "Value", "", new Vector2(1f, 0.5f), new Vector2(RankWidth, 60), RankSize);
        value.alignment = TextAnchor.MiddleRight;
        value.wrap = false;
        value.color = WindowArt.ButtonBlue;
        value.rectTransform!.pivot = new Vector2(1f, 0.5f);
        value.rectTransform.anchoredPosition = new Vector2(-28, 0);
        return value;
    }

    private static Node BuildAvatar(Node? parent)
    {
        // Rounds up, so a part-filled last row still gets its height: 12 avatars give 15 / 4 = 3
        // rows, 13 give 16 / 4 = 4.
        int rows = (AvatarArt.Count + AvatarColumns - 1) / AvatarColumns;
        float gridHeight = rows * AvatarCell;
        var w = WindowLook.Frame<PopupAvatar>(parent, "PopupAvatar", new Vector2(640, 300 + gridHeight), out var panel);
        WindowLook.Title(panel, "Choose Avatar");
        var items = new List<ItemAvatarView>();
        for (int i = 0; i < AvatarArt.Count; i++)
        {
            int col = i % AvatarColumns, row = i / AvatarColumns;
            // Columns are centred on the panel: column 0 lies at -1.5 * 136 = -204 and column 3 at
            // 204. The first row's centre is at 110 + 68 = 178 and the next at 314. The grid
            // begins 110 from the top, which leaves 190 of the extra 300 below it for Save.
            var pos = new Vector2((col - (AvatarColumns - 1) / 2f) * AvatarCell, 110 + AvatarCell / 2f + row * AvatarCell);
            var picture = AvatarPicture(panel.Node, "Avatar" + PopupProfile.Num(i), new Vector2(0.5f, 0f), pos, AvatarCell - 16f);
            picture.raycastTarget = true;
            var item = picture.Node.AddComponent<ItemAvatarView>();
            item.imgAvt = picture;
            // A tap does not call the window directly: the item raises the static OnChoose with
            // its Id, and the window, listening while enabled, moves the tick.
            picture.Node.AddComponent<Button>().onClick += item._OnClickChoose;
            var tick = new Node("Tick", picture.Node);
            tick.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(-14, -14), new Vector2(48, 48));
            var tickImage = tick.AddComponent<Image>();
            tickImage.spriteName = AvatarArt.Tick;
            // Keeps the tick from taking taps meant for the avatar under it.
            tickImage.raycastTarget = false;
            item.objTick = tick;
            tick.SetActive(false);
            items.Add(item);
        }
        w.arrItemsAvt = items.ToArray();
        // Must follow the assignment above, since it walks that array and gives each item its
        // position as Id. Without it the Ids would stay 0, and all items would show and report
        // avatar 0.
        w.OnSetupItems();
        var save = WindowLook.Button(panel.Node, "Save", "Save", new Vector2(0.5f, 1f), new Vector2(260, 96));
        // Measured from the panel's bottom edge, so Save keeps its place there however many rows
        // the grid has.
        save.Node.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -85);
        save.onClick += w._OnClickSave;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static Node BuildEnterName(Node? parent)
    {
        var w = WindowLook.Frame<PopupEnterName>(parent, "PopupEnterName", new Vector2(600, 560), out var panel);
        WindowLook.Title(panel, "Your Name");
        WindowLook.Label(panel.Node, "Hint", "Up to 16 letters and digits", new Vector2(0.5f, 0.27f), new Vector2(520, 50), 28f);
        w.ipField = Field(panel.Node, "Field", new Vector2(0.5f, 0.43f), Vector2.Zero, new Vector2(480, 90), "Type a name");
        w.ipField.characterLimit = PopupEnterName.MaxLength;
        // The check runs on edits and sets isValidStr when it finds a forbidden character: "ab_1"
        // shows the warning, and OK then refuses the name.
        w.ipField.onValueChanged += w.OnCheckCharacter;
        w.txtWarning = WindowLook.Label(panel.Node, "Warning", "", new Vector2(0.5f, 0.6f), new Vector2(540, 60), 28f);
        // Replaces the black default. RefreshWindow uses this colour for the remaining changes,
        // after OnShowWarning has set the refusal colour.
        w.noteColor = WindowArt.BodyText;
        w.warningColor = WarningRed;
        var ok = WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.8f), new Vector2(240, 96));
        ok.onClick += w._OnClickOk;
        var close = WindowLook.CloseButton(panel);
        close.onClick += w._OnClickClose;
        // Kept so that OnActiveBtnClose can hide it: the leaderboard does this when a player
        // without a name must enter one.
        w.objBtnClose = close.Node;
        return w.Node;
    }
}
