/*
 * Exercises the promotion component Nx_PushMoreGames and the https rule of the URL opener. The
 * download tests set the loopback server's answer before the component is added, then step frames
 * until the replies are in. The other component tests hand it text through OnFeed, or assign the
 * static RemoteConfigManager.Config and call HandleRemoteUpdate, so they need no server. A
 * ProfileHost is created first in the tests that add the component, and the PNG for the icon test
 * is built in memory.
 */
using System.IO.Compression;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Online;
using Tessaril.Game.Tests.Core;

namespace Tessaril.Game.Tests.Online;

public class CrossPromotionTests
{
    /// <summary>
    /// The values go in unescaped, so a link holding an ampersand would make the feed malformed.
    /// </summary>
    private static string Feed(params (string Link, string Icon, string Name)[] apps) =>
        "<moregames>" + string.Concat(apps.Select(a => $"<app><link>{a.Link}</link><icon>{a.Icon}</icon><name>{a.Name}</name></app>")) + "</moregames>";

    /// <summary>
    /// Settle waits for a count of zero requests, which also holds before the first one has gone
    /// out, so one frame is stepped first to let the component begin.
    /// </summary>
    private static Nx_PushMoreGames Start(ProfileHost ph)
    {
        var push = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        ph.Host.Step(0f);
        Net.Settle(ph.Host);
        return push;
    }

    [Fact]
    public void The_feed_skips_the_games_own_entry_and_a_reload_starts_afresh()
    {
        using var server = new LoopbackServer();
        server.Answer = r => r.Path == Nx_PushMoreGames.FeedPath
            ? new Reply(200, Feed(("https://store.example/app?id=com.other.one", "", "One"), ("https://store.example/app?id=" + GameInfo.PackageId, "", "Us"),
                ("https://store.example/app?id=com.other.two", "", "Two")), ContentType: "text/xml")
            : new Reply(404, "");
        using var ph = new ProfileHost(settings: Net.AllOn(server));
        var push = Start(ph);
        Assert.Equal(["One", "Two"], push.lstNamegames);
        // The second load gets the same three entries; if it appended to the lists, four names
        // would stand here instead of two.
        push.LoadDataMoreGames();
        Net.Settle(ph.Host);
        Assert.Equal(["One", "Two"], push.lstNamegames);
        Assert.Equal(2, push.iconList.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Page not found")]
    [InlineData("<moregames><app><link>x</link>")]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><moregames><app><link>&e;</link></app></moregames>")]
    [InlineData("<other/>")]
    public void A_malformed_feed_leaves_the_lists_empty(string feed)
    {
        using var ph = new ProfileHost();
        var push = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        // A good feed fills the lists first, so the empty lists below show that a bad feed clears
        // them and does not merely fail to add.
        push.OnFeed(Feed(("https://store.example/app?id=com.other.one", "", "One")));
        push.OnFeed(feed);
        Assert.Empty(push.linkApp);
        Assert.Empty(push.lstNamegames);
    }

    /// <summary>
    /// The package is the value of id up to the next ampersand; a link without an id gives an empty
    /// package, yet isPush is still set.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/details?id=com.maker.puzzle", "com.maker.puzzle")]
    [InlineData("https://store.example/details?id=com.maker.puzzle&hl=en", "com.maker.puzzle")]
    [InlineData("https://apps.example/app/id123456", "")]
    [InlineData("", "")]
    public void The_pushed_package_is_cut_from_its_store_link(string link, string package)
    {
        using var ph = new ProfileHost();
        RemoteConfigManager.Config = new RemoteConfigData { data = new DataRemote { Push_Adr_linkGame = link, Push_Adr_isOpenShow = true } };
        var push = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        push.HandleRemoteUpdate();
        Assert.Equal(package, push.packagePush);
        Assert.True(push.isPush);
    }

    [Fact]
    public void An_opened_pushed_game_needs_no_promotion_on_later_starts()
    {
        using var ph = new ProfileHost();
        RemoteConfigManager.Config = new RemoteConfigData { data = new DataRemote { Push_Adr_linkGame = "https://store.example/details?id=com.maker.puzzle" } };
        var push = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        // True means no promotion is needed: so before the pushed link is taken over, false once
        // it is, and true again after the game was opened and the host restarted.
        Assert.True(push.CheckDownloadedGame());
        push.HandleRemoteUpdate();
        Assert.False(push.CheckDownloadedGame());
        push.OnDownloadedGame();
        Assert.Equal(["https://store.example/details?id=com.maker.puzzle"], ((RecordingUrlOpener)ph.Host.UrlOpener).Opened);

        ph.RestartHost();
        var again = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        again.HandleRemoteUpdate();
        Assert.True(again.CheckDownloadedGame());
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void Only_https_links_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, new RecordingUrlOpener().Open(url));
    }

    [Fact]
    public void With_one_entry_every_rotation_step_shows_its_downloaded_icon()
    {
        using var server = new LoopbackServer();
        byte[] png = TinyPng();
        server.Answer = r => r.Path == "/icon.png" ? new Reply(200, "", ContentType: "image/png", Bytes: png) : new Reply(404, "");
        // With the feed address blank and the feed handed over directly, the icon is the one thing
        // the server should be asked for, as the last assertion checks.
        using var ph = new ProfileHost(settings: Net.AllOn(server, s => s.moreGamesUrl = ""));
        var push = new Node("Nx_PushMoreGames").AddComponent<Nx_PushMoreGames>();
        push.OnFeed(Feed(("https://store.example/app?id=com.other.one", server.Url + "/icon.png", "One")));
        Assert.NotNull(PngDecoder.Decode(png));
        var image = new Node("Icon").AddComponent<Image>();
        push.RandomIconMoregame(image);
        ph.Host.Run(12f, 0.5f);
        Assert.Equal(3, push.count);
        Assert.Equal("https://store.example/app?id=com.other.one", push.urlMoregames);
        // Run advances game time only, while the download takes real time, so the sprite may
        // arrive after the third rotation step.
        Assert.True(Net.WaitFor(ph.Host, () => image.spriteName != null));
        Assert.Equal(2, ph.Host.Sprites.Get(image.spriteName!)!.Width);
        Assert.All(server.Seen, r => Assert.Equal("/icon.png", r.Path));
    }

    /// <summary>A 2 x 1 RGBA PNG made here.</summary>
    internal static byte[] TinyPng()
    {
        // The length counts the body alone, without the four type bytes: an IHDR body of 13 gives
        // a chunk of 4 + 4 + 13 + 4 = 25 bytes.
        static byte[] Chunk(string kind, byte[] body)
        {
            var ms = new MemoryStream();
            var len = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
            ms.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(kind).Concat(body).ToArray();
            ms.Write(typed);
            ms.Write(new byte[4]); // the checksum is not read
            return ms.ToArray();
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), 1);
        // Eight bits per channel and colour type 6, which is RGBA; the three bytes left at zero
        // mean standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        var raw = new MemoryStream();
        // One row: filter byte 0, an opaque red pixel, then a green one with alpha 128. The stream
        // must be disposed before raw is read, or the end of the compressed data would be missing.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true)) z.Write([0, 255, 0, 0, 255, 0, 0, 255, 128]);
        return [.. new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", raw.ToArray()), .. Chunk("IEND", [])];
    }
}
