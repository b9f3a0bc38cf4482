using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Play;

namespace Tessaril.Game.Scenes;

/// <summary>
/// Lists of grid cells for inspection, and the video mode that hides listed interface parts for recording
/// and restores them. The one that wakes last is <see cref="Instance"/>.
/// </summary>
public sealed class Test : Component
{
    public static Test? Instance { get => S.Instance; set => S.Instance = value; }

    public BubbleGrid? bGrid;
    public List<GridCell> CellsTest = new(), EmptyCellsTest = new(), NotEmptyCellsTest = new(), EqualIDCellsTest = new();
    public CellsGroup MainCellTest = new(), AllCellTest = new(), FallCellsTest = new(), FallEmptyCellsTest = new(),
        FallNotEmptyCellsTest = new(), FallDetCellsTest = new(), FallNotEqualIDCellsTest = new();

    /// <summary>Interface parts that shrink to nothing in video mode.</summary>
    public List<Node> lsstTransform = new();

    /// <summary>Sprites that turn see-through in video mode.</summary>
    public List<SpriteRenderer> lsstSpr = new();

    /// <summary>The running level's top object row, none outside a level.</summary>
    public Row<GridCell>? TopRowTest => (bGrid ?? (LiveObject.IsLive(GameBoard.Instance) ? GameBoard.Instance!.grid : null))?.TopObjectRow;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void OnclickCloseUIVideo() => SetVideoMode(Vector2.Zero, new Color(1f, 1f, 1f, 0f));

    public void OnclickOpenUINotVideo() => SetVideoMode(Vector2.One, Color.white);

    private void SetVideoMode(Vector2 scale, Color colour)
    {
        foreach (var t in lsstTransform)
            if (t is { IsAlive: true }) t.LocalScale = scale;
        foreach (var s in lsstSpr)
            if (s is { IsAlive: true }) s.color = colour;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Test? Instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>One remote move override as the remote move table writes it.</summary>
public sealed class TestDataRemote
{
    public int Level;
    public int Moves;
}

/// <summary>
/// Turns a list of per-level move counts into the remote move table's JSON (a bare array of
/// {"Level", "Moves"}) and back; text that does not read gives an empty list and one log line.
/// </summary>
public sealed class TestRemoteMoves : Component
{
    public List<TestDataRemote> lstData = new();
    public string jsonData = "";
    public GeoData? geo;

    public void ChangeJsonToObject() => lstData = HqJson.FromJson(jsonData, true, DeveloperJson.Default.WrapperTestDataRemote);

    public void ChangeToJson() => jsonData = JsonSerializer.Serialize(lstData, DeveloperJson.Default.ListTestDataRemote);

    /// <summary>Asks the geolocation service for its reply and drops it (idle without a service address).</summary>
    public void GenGUID()
    {
        string root = HostServices.Settings.geolocationUrl;
        if (root.Length == 0) return;
        StartCoroutine(SetCountry(root.TrimEnd('/') + "/json"));
    }

    private IEnumerator SetCountry(string url)
    {
        var request = Http.Send(new HttpRequestSpec { Url = url, TimeoutSeconds = WHS.TimeOut });
        while (!request.IsDone) yield return null;
        if (request.IsNetworkError) yield break;
        _ = OnlineJson.TryRead<GeoData>(request.Text, out _);
    }
}

/// <summary>The remote move table's records, as the data files are read.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<TestDataRemote>))]
[JsonSerializable(typeof(HqJson.Wrapper<TestDataRemote>))]
internal sealed partial class DeveloperJson : JsonSerializerContext;
