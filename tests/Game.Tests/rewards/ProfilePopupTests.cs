/*
 * Drives the profile window, the avatar chooser and the name entry frame by frame on the host of a
 * PopupFixture. The constructor puts a profile component under the persistent root. Tests open a
 * window through Gui, call Settle so it finishes opening, then send taps and text through the
 * scripted input or call a click handler directly. Results are read twice over: from what the
 * window shows and from what the profile holds. A profile starts with an empty name and three name
 * changes, and the expected values count down from there.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Rewards;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Rewards;

/// <summary>The profile, the avatar chooser and the name entry, driven by the scripted pointer and keyboard.</summary>
public sealed class ProfilePopupTests : IDisposable
{
    private readonly PopupFixture _f = new();
    private readonly DadorudIdavud _profile;

    public ProfilePopupTests()
    {
        var root = new Node("BootObjects", _f.Host.Scenes.PersistentRoot);
        _profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        _profile.saveData = true;
        _f.Host.Step(1f / 60f);
    }

    public void Dispose() => _f.Dispose();

    private BubblesGuiController Gui => _f.Gui;

    /// <summary>
    /// Aims at the centre of the component's own rectangle, so the tap goes through pointer input
    /// rather than straight to a handler. A component without a RectTransform throws here.
    /// </summary>
    private void Tap(Component c) => _f.Tap(c.Node.GetComponent<RectTransform>()!.CanvasCenter);

    private void Settle() => _f.Host.Run(0.4f);

    /// <summary>
    /// Returns the static Instance after the window has settled. The null-forgiving mark checks
    /// nothing, so an entry that failed to open shows up as a null reference in the calling test.
    /// </summary>
    private PopupEnterName OpenNameEntry(Action? close = null)
    {
        Gui.ShowPopupEnterName(close);
        Settle();
        return PopupEnterName.Instance!;
    }

    /// <summary>
    /// One frame is stepped after the text is queued, so the field can be read as soon as this
    /// returns.
    /// </summary>
    private void Type(string text)
    {
        _f.Input.Type(text);
        _f.Host.Step(1f / 60f);
    }

    /// <summary>
    /// The accented letter counts as a letter in Unicode, so its refusal pins the rule to a
    /// narrower set than char.IsLetterOrDigit would allow.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "Abc123", true },
        { "", false },
        { "a b", false },
        { "é", false },
        { "x!", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_typed_name_of_letters_and_digits_is_taken_and_any_other_refused(string typed, bool taken)
    {
        int closed = 0;
        var entry = OpenNameEntry(() => closed++);
        Assert.Equal("Remaining name change: 3", entry.txtWarning!.text);
        Type(typed);
        Tap(entry.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
        Settle();

        Assert.Equal(taken ? typed : "", _profile.UserName);
        // A refused name must not use up a change: the count goes from 3 to 2 on success and stays
        // at 3 otherwise.
        Assert.Equal(taken ? 2 : 3, _profile.TimesChangedName);
        Assert.Equal(taken ? 1 : 0, closed);
        if (!taken)
        {
            Assert.True(entry.IsAlive);
            Assert.Equal(PopupEnterName.WarningSpecial, entry.txtWarning.text);
            Assert.True(entry.txtWarning.Node.ActiveSelf);
        }
    }

    [Fact]
    public void The_field_takes_16_characters_and_a_valid_then_invalid_edit_is_refused()
    {
        var entry = OpenNameEntry();
        // Seventeen letters, a to q, are typed; the q is the one that must be dropped.
        Type("abcdefghijklmnopq");
        Assert.Equal("abcdefghijklmnop", entry.ipField!.text);

        Type("!");
        Assert.Equal("abcdefghijklmnop", entry.ipField.text);
        // The second assignment must replace the verdict of the first. If the earlier "valid"
        // stuck, OK would save a name with a space in it.
        entry.ipField.text = "Valid1";
        entry.ipField.text = "Val id";
        entry._OnClickOk();
        Assert.Equal("", _profile.UserName);

        // Text no edit check saw is checked by OK itself.
        entry.ipField.SetTextWithoutNotify("Bad name");
        entry.isValidStr = false;
        entry._OnClickOk();
        Assert.Equal("", _profile.UserName);

        // A good name still goes through after two refusals, so a refusal leaves the entry usable.
        entry.ipField.text = "Good2";
        entry._OnClickOk();
        Assert.Equal("Good2", _profile.UserName);
    }

    [Fact]
    public void Close_saves_nothing_and_drops_the_close_action()
    {
        int closed = 0;
        var entry = OpenNameEntry(() => closed++);
        // The name is a valid one, so nothing but the way the window was closed can explain why it
        // isn't saved.
        Type("Zed");
        Tap(entry.objBtnClose!.GetComponent<Button>()!);
        Settle();
        Assert.False(entry.IsAlive);
        Assert.Equal(("", 3, 0), (_profile.UserName, _profile.TimesChangedName, closed));
    }

    [Fact]
    public void Three_names_in_all_then_the_change_button_is_gone_and_inert()
    {
        var profile = (PopupProfile)Gui.ShowPopUp(SocialTemplates.Profile)!;
        Settle();
        var change = profile.objChangeName!;
        foreach (var (name, left) in new[] { ("Ann", 2), ("Bob", 1), ("Cy", 0) })
        {
            // The button is checked before the tap, so it must still be there at the start of the
            // third pass, when one change is left.
            Assert.True(change.ActiveSelf);
            Tap(change.GetComponent<Button>()!);
            Settle();
            Type(name);
            Tap(PopupEnterName.Instance!.Node.Find("Panel/Ok")!.GetComponent<Button>()!);
            Settle();
            Assert.Equal((name, left), (_profile.UserName, _profile.TimesChangedName));
            // The profile window stays open beneath the entry and must pick up the new name
            // without being reopened.
            Assert.Equal(name, profile.inputName!.text);
        }
        Assert.False(change.ActiveSelf);
        // Calling the handler directly goes round the hidden button, so the handler itself has to
        // refuse when no change is left.
        profile._OnClickChangedName();
        Settle();
        Assert.Null(PopupEnterName.Instance);

        // Opened anyway, the entry's field takes nothing and an empty name is refused.
        var entry = OpenNameEntry();
        Assert.False(entry.ipField!.interactable);
        Type("Dee");
        entry._OnClickOk();
        Assert.Equal(("Cy", 0), (_profile.UserName, _profile.TimesChangedName));
    }

    [Fact]
    public void The_chooser_ticks_the_saved_avatar_and_only_Save_keeps_a_choice()
    {
        _profile.IdAvatar = 5;
        var profile = (PopupProfile)Gui.ShowPopUp(SocialTemplates.Profile)!;
        Settle();
        Assert.Equal(AvatarArt.Name(5), profile.imgAvatar!.spriteName);

        var chooser = (PopupAvatar)Gui.ShowPopUp(SocialTemplates.Avatar)!;
        Settle();
        Assert.Equal([5], Ticked(chooser));
        Tap(chooser.arrItemsAvt[2]);
        Assert.Equal([2], Ticked(chooser));
        // Closing after ticking avatar 2 must leave the saved 5 alone; the tick is a pending
        // choice until Save.
        Tap(chooser.Node.Find("Panel/CloseButton")!.GetComponent<Button>()!);
        Settle();
        Assert.Equal(5, _profile.IdAvatar);

        chooser = (PopupAvatar)Gui.ShowPopUp(SocialTemplates.Avatar)!;
        Settle();
        Tap(chooser.arrItemsAvt[11]);
        Tap(chooser.Node.Find("Panel/Save")!.GetComponent<Button>()!);
        Settle();
        Assert.Equal(11, _profile.IdAvatar);
        // Save has to reach the stored preferences as well as the profile in memory, and the
        // profile window still open must show the new picture.
        Assert.Equal(11, _f.Prefs.GetInt(SavedKeys.IdAvatar));
        Assert.Equal(AvatarArt.Name(11), profile.imgAvatar.spriteName);
    }

    /// <summary>
    /// Returns all ticked ids, so a chooser with no tick or with two fails the comparison with a
    /// one-element array.
    /// </summary>
    private static int[] Ticked(PopupAvatar chooser) =>
        chooser.arrItemsAvt.Where(i => i.objTick!.ActiveSelf).Select(i => i.Id).ToArray();

    [Theory]
    [InlineData(true, "", "", "Calculating", "Calculating")]
    [InlineData(false, "", "", "Needs a connection", "Needs a connection")]
    [InlineData(false, "12", "Top 90% User", "12", "Top 90% User")]
    public void The_profile_shows_level_stars_and_the_last_ranks(bool online, string global, string local, string shownGlobal, string shownLocal)
    {
        // Setting the address is what makes the run count as online. With no stored ranks that
        // turns "Needs a connection" into "Calculating"; the third row shows that stored ranks
        // appear even offline.
        if (online) _f.Host.Settings.userApiUrl = "http://127.0.0.1:9";
        _f.Prefs.SetInt(SavedKeys.TopPassedLevel, 14);
        _profile.StrTopGlobal = global;
        _profile.StrTopLocal = local;
        _profile.IdAvatar = 40;
        var profile = (PopupProfile)Gui.ShowPopUp(SocialTemplates.Profile)!;
        Settle();
        Assert.Equal((shownGlobal, shownLocal), (profile.txtGlobalRank!.text, profile.txtLocalRank!.text));
        // Each rank, right-aligned, ends its line clear of the caption on the left (glyphs average 0.62 of the size).
        foreach (var value in new[] { profile.txtGlobalRank, profile.txtLocalRank })
        {
            var caption = value.Node.Parent!.Find("Label")!.GetComponent<Text>()!;
            var (vMin, vSize) = value.rectTransform!.CanvasRect;
            var (cMin, _) = caption.rectTransform!.CanvasRect;
            // The caption runs rightwards from its left edge and the value leftwards from its
            // right edge. At size 40, for example, an 11-character text is taken as 0.62 * 40 * 11
            // = 272.8 wide.
            float captionEnd = cMin.X + 0.62f * caption.fontSize * caption.text.Length;
            float valueStart = vMin.X + vSize.X - 0.62f * value.fontSize * value.text.Length;
            Assert.True(valueStart >= captionEnd, $"'{value.text}' at {value.fontSize} starts at {valueStart}, '{caption.text}' ends at {captionEnd}");
        }
        Assert.Equal((_profile.TopPassedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), profile.txtLevel!.text);
        Assert.Equal(AvatarArt.Name(0), profile.imgAvatar!.spriteName);
        profile.OnShowAvatar();
        // Avatar 40 has no picture, so picture 0 is shown instead. The avatar has been shown twice
        // by now, yet one log line is expected.
        Assert.Single(_f.Logs.Texts, t => t.Contains("avatar 40 is not in"));
    }
}
