/*
 * Loads an XML list of games over HTTP and shows their icons in turn on an image, and separately
 * keeps the one pushed game from the remote configuration. Start runs LoadFeed, which hands the
 * reply to OnFeed; that fills linkApp, linkIcon, lstNamegames and iconList, which share one index
 * per game. Rotate calls GeneralIcon at intervals, which picks an index and leaves in urlMoregames
 * the link that OnClickMoreGame opens. HandleRemoteUpdate sets the pushed game's fields on
 * NetManager.OnCallback; GetIdIconPush can then replace its icon and name from the feed, so it
 * needs both to have arrived.
 */
using System.Collections;
using System.Xml;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// Cross-promotion: a rotating icon of a random game of the more-games feed, and the one game the own remote
/// configuration pushes, remembered once the player has opened its store page. The game's own entry is skipped.
/// </summary>
public sealed class Nx_PushMoreGames : Component
{
    public const string FeedPath = "/more_game/files/android.xml";

    public static Nx_PushMoreGames? current { get => S.current; set => S.current = value; }

    public string IdGame = "";
    public List<string> linkApp = new();
    public List<string> linkIcon = new();
    public List<string> lstNamegames = new();
    public Sprite?[] iconList = [];
    public int count;
    public int _numb;
    public string urlMoregames = "";
    public string urlIconMoreGames = "";
    public string linkPush = "";
    public string packagePush = "";
    public string nameGame = "";
    public bool isPush;
    public string linkIconPush = "";
    public string keySaveGame = "pushDownloaded_";
    public Dictionary<string, string> dictData = new();

    private Routine? _rotation;

    protected override void Awake()
    {
        // A second instance destroys its node and returns before the hook below, so it neither
        // replaces the live one nor handles remote updates.
        if (LiveObject.IsLive(current) && current != this)
        {
            Node.Destroy(Node);
            return;
        }
        current = this;
        HookUntilDestroyed(() => NetManager.OnCallback += HandleRemoteUpdate, () => NetManager.OnCallback -= HandleRemoteUpdate);
    }

    protected override void Start()
    {
        if (current == this) LoadDataMoreGames();
    }

    protected override void OnDestroy()
    {
        // A duplicate that is destroyed must not clear the reference to the instance that stays,
        // hence the comparison.
        if (current == this) current = null;
    }

    public void LoadDataMoreGames() => StartCoroutine(LoadFeed());

    private IEnumerator LoadFeed()
    {
        IdGame = GameInfo.PackageId;
        string root = Host.Settings.moreGamesUrl;
        // Trailing slashes of the root are trimmed because FeedPath begins with one. An empty root
        // gives an empty URL instead of a bare path.
        var request = Http.Send(new HttpRequestSpec { Url = root.Length == 0 ? "" : root.TrimEnd('/') + FeedPath, TimeoutSeconds = 5 });
        while (!request.IsDone) yield return null;
        // With an empty URL the lists stay as they were. A failed request differs: it passes empty
        // text to OnFeed, which empties them.
        if (request.Url.Length == 0) yield break;
        OnFeed(request.IsSuccess ? request.Text : "");
    }

    /// <summary>Reads a feed text into the three lists (emptied first), skipping the game's own entry.</summary>
    internal void OnFeed(string text)
    {
        linkApp.Clear();
        linkIcon.Clear();
        lstNamegames.Clear();
        iconList = [];
        if (string.IsNullOrEmpty(text) || text == "Page not found")
        {
            Log.Info("don't load!");
            return;
        }
        XmlNodeList? apps;
        try
        {
            // With DTDs prohibited, a feed that declares one raises XmlException and ends in the
            // catch below, with the lists left empty.
            var doc = new XmlDocument { XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc.Load(reader);
            apps = doc.SelectNodes("/moregames/app");
        }
        catch (XmlException e)
        {
            Log.Warning("more-games feed is not valid XML: " + Log.Head(e.Message));
            return;
        }
        if (apps == null || apps.Count == 0)
        {
            Log.Info(" something else!");
            return;
        }
        foreach (XmlNode app in apps)
        {
            string link = app["link"]?.InnerText ?? "";
            // The length check matters: every string contains the empty string, so an empty IdGame
            // would skip the whole feed.
            if (IdGame.Length > 0 && link.Contains(IdGame, StringComparison.Ordinal)) continue;
            linkApp.Add(link);
            // A missing element is stored as an empty string, not left out, so that the three
            // lists keep the same length and index.
            linkIcon.Add(app["icon"]?.InnerText ?? "");
            lstNamegames.Add(app["name"]?.InnerText ?? "");
        }
        // One slot per kept game, null until GeneralIcon has downloaded that icon.
        iconList = new Sprite?[linkApp.Count];
    }

    public void RandomIconMoregame(Image img)
    {
        // Stops the earlier loop, so that two rotations never run at once for this component.
        _rotation?.Stop();
        _rotation = StartCoroutine(Rotate(img));
    }

    private IEnumerator Rotate(Image img)
    {
        yield return new WaitForSeconds(1f);
        count = 0;
        // Checked again after each wait, so the loop ends by itself within one interval of the
        // image's end.
        while (img.IsAlive)
        {
            GeneralIcon(img);
            count++;
            yield return new WaitForSeconds(5f);
        }
    }

    public void GeneralIcon(Image img)
    {
        _numb = 0;
        if (linkApp.Count == 0) return;
        int index = GameRandom.Range(0, linkApp.Count);
        _numb = index;
        if (linkApp[index].Length == 0) return;
        urlMoregames = linkApp[index];
        if (iconList.Length == 0 || linkIcon[index].Length == 0) return;
        urlIconMoreGames = linkIcon[index];
        // An icon downloaded earlier is shown at once, without another request.
        if (iconList[index] is { } kept)
        {
            img.spriteName = kept.Name;
            return;
        }
        StartCoroutine(HqJson.GetImageFromUrl(urlIconMoreGames, (code, sprite) =>
        {
            // This runs after the download, when the image may be gone or OnFeed may have put a
            // shorter array in place; the index test keeps the access below in range.
            if (code != 4 || sprite == null || !img.IsAlive || index >= iconList.Length) return;
            // If two downloads for the same index overlap, the first sprite is kept and the image
            // shows that one.
            iconList[index] ??= sprite;
            img.spriteName = iconList[index]!.Name;
        }));
    }

    public void OnClickMoreGame() => Host.UrlOpener.Open(urlMoregames);

    public void HandleRemoteUpdate()
    {
        if (!LiveObject.IsLive(this)) return;
        var data = RemoteConfigManager.Config.data;
        linkPush = data.Push_Adr_linkGame ?? "";
        isPush = data.Push_Adr_isOpenShow;
        // For a link ending in "?id=com.a.b&x=1" the slice keeps "?id=com.a.b&x=1", the
        // replacements leave "com.a.b&x=1", and the cut at '&' gives "com.a.b".
        int at = linkPush.IndexOf("?id=", StringComparison.Ordinal);
        if (at >= 0) packagePush = linkPush[at..];
        linkIconPush = data.Push_Adr_linkIcon ?? "";
        nameGame = data.Push_Adr_nameGame ?? "";
        packagePush = packagePush.Replace("?id=", "", StringComparison.Ordinal).Replace("/id", "", StringComparison.Ordinal);
        // Further query parameters are no part of the package id.
        int amp = packagePush.IndexOf('&');
        if (amp >= 0) packagePush = packagePush[..amp];
    }

    public void CreateIconPush(Image img)
    {
        if (linkIconPush.Length == 0) return;
        StartCoroutine(HqJson.GetImageFromUrl(linkIconPush, (code, sprite) =>
        {
            if (code == 4 && sprite != null && img.IsAlive) img.spriteName = sprite.Name;
        }));
    }

    /// <summary>
    /// Takes icon and name from the first feed entry whose link contains packagePush; with no match
    /// the values of the remote configuration stay. HandleRemoteUpdate writes the same two fields,
    /// so a later update overrides what was found here.
    /// </summary>
    public void GetIdIconPush()
    {
        if (linkApp.Count == 0) return;
        for (int i = 0; i < linkApp.Count; i++)
        {
            if (packagePush.Length == 0 || !linkApp[i].Contains(packagePush, StringComparison.Ordinal)) continue;
            linkIconPush = linkIcon[i];
            nameGame = lstNamegames[i];
            return;
        }
    }

    public bool CheckDownloadedGame()
    {
        int value = Host.Prefs.GetInt(keySaveGame + packagePush, 0);
        Log.Info("key save game " + keySaveGame + Log.Head(packagePush) + " is download" + value);
        // An empty packagePush counts as downloaded, so having no game to push reads the same as
        // having one already opened.
        return value == 1 || packagePush.Length == 0;
    }

    public void OnDownloadedGame()
    {
        // The mark is stored per package, so pushing another package starts again at 0. It records
        // that the link was opened, not that an install took place.
        Host.Prefs.SetInt(keySaveGame + packagePush, 1);
        Host.UrlOpener.Open(linkPush);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Nx_PushMoreGames? current;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
