using System.Collections;
using System.Text.Json;
using Core;

/// <summary>JSON arrays through the {"Items": [...]} wrapper, and two web GET routines with result codes.</summary>
public static class HqJson
{
    [Serializable]
    public class Wrapper<T>
    {
        public List<T> Items = new();
    }

    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private static int _spriteCount;

    public static string FixJson(string value) => "{\"Items\":" + value + "}";

    /// <summary>The items of a wrapped array (a bare array with the fixer). Text that does not read gives an empty list, logged.</summary>
    public static List<T> FromJson<T>(string json, bool useJsonFixer)
    {
        var text = useJsonFixer ? FixJson(json ?? "") : json ?? "";
        try
        {
            var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(text, ResourceLoader.JsonOptions);
            return wrapper?.Items ?? new List<T>();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var shown = json == null ? "null" : json.Length > 80 ? json[..80] + "..." : json;
            Log.Warning($"JSON list of {typeof(T).Name} cannot be read ({e.Message}): \"{shown}\"; using an empty list");
            return new List<T>();
        }
    }

    public static string ToJson<T>(IEnumerable<T> array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array.ToList() }, prettyPrint ? Pretty : Compact);

    /// <summary>
    /// GET as a timed routine; calls back once: 1 connection error, 2 data error, 3 error status from
    /// the server, 4 with the body.
    /// </summary>
    public static IEnumerator GetRequest(string url, Action<int, string?> callback)
    {
        var task = Fetch(url, r => r.Content.ReadAsStringAsync());
        while (!task.IsCompleted) yield return null;
        var (code, body) = task.Result;
        callback(code, code == 4 ? body : null);
    }

    /// <summary>
    /// A picture download as a timed routine, codes as <see cref="GetRequest"/>. This build has no image
    /// decoder, so a downloaded picture reports code 2.
    /// </summary>
    public static IEnumerator GetImageFromUrl(string url, Action<int, Sprite?> callback)
    {
        var task = Fetch(url, r => r.Content.ReadAsByteArrayAsync());
        while (!task.IsCompleted) yield return null;
        var (code, _) = task.Result;
        if (code == 4)
        {
            Log.Warning($"picture from {url} cannot be decoded here");
            code = 2;
        }
        callback(code, null);
    }

    // Every failure becomes a code, so the routine always calls back (an unsupported scheme, for one,
    // throws its own kind of exception).
    private static async Task<(int Code, T? Body)> Fetch<T>(string url, Func<HttpResponseMessage, Task<T>> read)
    {
        HttpResponseMessage response;
        try { response = await Http.GetAsync(url).ConfigureAwait(false); }
        catch (Exception)
        {
            return (1, default);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode) return (3, default);
            try { return (4, await read(response).ConfigureAwait(false)); }
            catch (Exception)
            {
                return (2, default);
            }
        }
    }

    /// <summary>A sprite over the whole picture, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite SpriteFromTexture2D(PixelCanvas texture)
    {
        var host = HostServices.Require("sprites");
        var name = "downloaded-" + Interlocked.Increment(ref _spriteCount);
        return host.Sprites.Register(name, texture.Width, texture.Height,
            canvas => texture.Pixels.CopyTo(canvas.Pixels, 0), 100f, new Vector2(0.5f, 0.5f));
    }
}
