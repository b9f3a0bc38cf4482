using System.Text;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

public static class Utils
{
    /// <summary>The preference key of the install's random id (the profile's player id).</summary>
    public const string InstallIdKey = SavedKeys.InstallId;

    /// <summary>A new random id, 8-4-4-4-12 lower-case hexadecimal digits.</summary>
    public static string GenGUID() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// Digits from the last characters of the install's random id ('0'-'9' as they are, 'a'-'f' as
    /// 1-6, anything else 0). The default player name is "User" and eight of them. The id is made
    /// and saved here when the install has none yet, so it never comes from the device's identifier.
    /// </summary>
    public static string GenIntFromDeviceId(int length)
    {
        var id = CustomPlayerPrefs.GetString(InstallIdKey);
        if (string.IsNullOrEmpty(id))
        {
            id = GenGUID();
            CustomPlayerPrefs.SetString(InstallIdKey, id);
        }
        return DigitsOf(id, length);
    }

    /// <summary>
    /// Lifts an object above the canvas it is on: it gets a canvas of its own at the sorting order (drawn and
    /// taking the pointer by that order) unless it has one. Every canvas takes the pointer here, so no ray
    /// caster is added.
    /// </summary>
    public static void AddCanvasAndRaycaster(Node obj, int sortingOrder)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is { enabled: true }) return;
        canvas ??= obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.enabled = true;
    }

    /// <summary>Drops an object's own canvas (switched off), so it is drawn with its parents again.</summary>
    public static void RemoveCanvasAndRaycaster(Node obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas) canvas.enabled = false;
    }

    /// <summary>The object is lifted onto a canvas of its own.</summary>
    public static bool HasOwnCanvas(Node obj) => obj.GetComponent<Canvas>() is { enabled: true };

    internal static string DigitsOf(string id, int length)
    {
        if (length <= 0) return "";
        var tail = id.Length >= length ? id[^length..] : new string('0', length - id.Length) + id;
        var sb = new StringBuilder(length);
        foreach (char ch in tail)
        {
            sb.Append(ch switch
            {
                >= '0' and <= '9' => ch,
                >= 'a' and <= 'f' => (char)('1' + (ch - 'a')),
                >= 'A' and <= 'F' => (char)('1' + (ch - 'A')),
                _ => '0',
            });
        }
        return sb.ToString();
    }
}

public static class CollectionExtension
{
    /// <summary>An element at a random index (the default for an empty list).</summary>
    public static T? GetRandomPos<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Shuffles in place with the engine's random source.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = GameRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

public static class ComponentExtension
{
    /// <summary>The component T of the same object, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.Node.GetOrAddComponent<T>();
}
