using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Render;
using Tessaril.Engine.Storage;

namespace Tessaril.Game.Core;

/// <summary>JSON arrays through the {"Items": [...]} wrapper, and two web GET routines with result codes.</summary>
public static class HqJson
{
    [Serializable]
    public class Wrapper<T>
    {
        public List<T> Items = new();
    }

    private static int _spriteCount;

    public static string FixJson(string value) => "{\"Items\":" + value + "}";

    /// <summary>The items of a wrapped array (a bare array with the fixer), the record described by reflection.</summary>
    [RequiresUnreferencedCode("describes the record by reflection")]
    [RequiresDynamicCode("describes the record by reflection")]
    public static List<T> FromJson<T>(string json, bool useJsonFixer) =>
        FromJson(json, useJsonFixer, Lenient().Info<Wrapper<T>>());

    /// <summary>The items of a wrapped array (a bare array with the fixer). Text that does not read gives an empty list, logged.</summary>
    public static List<T> FromJson<T>(string json, bool useJsonFixer, JsonTypeInfo<Wrapper<T>> wrapper)
    {
        var text = useJsonFixer ? FixJson(json ?? "") : json ?? "";
        try
        {
            return JsonSerializer.Deserialize(text, wrapper)?.Items ?? new List<T>();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var shown = json == null ? "null" : json.Length > 80 ? json[..80] + "..." : json;
            Log.Warning($"JSON list of {typeof(T).Name} cannot be read ({e.Message}): \"{shown}\"; using an empty list");
            return new List<T>();
        }
    }

    [RequiresUnreferencedCode("describes the record by reflection")]
    [RequiresDynamicCode("describes the record by reflection")]
    public static string ToJson<T>(IEnumerable<T> array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array.ToList() },
            new JsonSerializerOptions { IncludeFields = true, WriteIndented = prettyPrint, TypeInfoResolver = new DefaultJsonTypeInfoResolver() });

    // The data files' options, every record described by reflection.
    [RequiresUnreferencedCode("describes the record by reflection")]
    [RequiresDynamicCode("describes the record by reflection")]
    private static JsonSerializerOptions Lenient() => new(ResourceLoader.JsonOptions)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    /// <summary>
    /// GET as a timed routine; calls back once: 1 connection error, 2 data error, 3 error status from
    /// the server, 4 with the body.
    /// </summary>
    public static IEnumerator GetRequest(string url, Action<int, string?> callback)
    {
        var request = Http.Send(new HttpRequestSpec { Url = url, TimeoutSeconds = 30 });
        while (!request.IsDone) yield return null;
        int code = Code(request);
        callback(code, code == 4 ? request.Text : null);
    }

    /// <summary>A picture download as a timed routine, codes as <see cref="GetRequest"/>; a picture that is no PNG is a data error.</summary>
    public static IEnumerator GetImageFromUrl(string url, Action<int, Sprite?> callback)
    {
        // The picture is decoded on the request's worker.
        var request = Http.Send(new HttpRequestSpec
        {
            Url = url,
            TimeoutSeconds = 30,
            MaxReplyBytes = PngDecoder.MaxFileBytes,
            Parse = PngDecoder.Decode,
        });
        while (!request.IsDone) yield return null;
        int code = Code(request);
        Sprite? sprite = null;
        if (code == 4)
        {
            var picture = request.Parsed as PixelCanvas;
            if (picture == null)
            {
                Log.Warning($"picture from {Log.Head(url)} is not a PNG this game can read");
                code = 2;
            }
            else sprite = SpriteFromTexture2D(picture);
        }
        callback(code, sprite);
    }

    private static int Code(HttpOperation request) => request.IsNetworkError ? 1 : request.IsHttpError ? 3 : 4;

    /// <summary>A sprite over the whole picture, pivot at its centre, 100 pixels per unit.</summary>
    public static Sprite SpriteFromTexture2D(PixelCanvas texture)
    {
        var host = HostServices.Require("sprites");
        var name = "downloaded-" + Interlocked.Increment(ref _spriteCount);
        return host.Sprites.Register(name, texture.Width, texture.Height,
            canvas => texture.Pixels.CopyTo(canvas.Pixels, 0), 100f, new Vector2(0.5f, 0.5f));
    }
}
