using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Events;

/// <summary>Helpers on objects and lists.</summary>
public static class Utils
{
    /// <summary>
    /// Gives the object a canvas of its own with the sorting order when it has none. The engine routes
    /// the pointer to the topmost element by itself, so no raycaster component is needed.
    /// </summary>
    public static void AddCanvasAndRaycaster(Node? obj, int sortingId)
    {
        if (obj == null || !obj.IsAlive) return;
        if (obj.GetComponent<Canvas>() == null) obj.AddComponent<Canvas>().sortingOrder = sortingId;
    }

    public static void RemoveCanvasAndRaycaster(Node? obj) => DestroyComponent<Canvas>(obj);

    public static void DestroyComponent<T>(Node? obj) where T : Component
    {
        var c = obj?.GetComponent<T>();
        if (c != null) Component.Destroy(c);
    }

    public static T? TryAddComponent<T>(Node? obj) where T : Component, new() => obj?.GetOrAddComponent<T>();

    /// <summary>Up to count different elements drawn at random; a count beyond the list takes them all.</summary>
    public static List<T> GetRandomUniqueElements<T>(List<T> list, int count)
    {
        int n = Math.Clamp(count, 0, list.Count);
        var rng = new System.Random();
        var taken = new HashSet<int>();
        var result = new List<T>(n);
        while (result.Count < n)
        {
            int i = rng.Next(list.Count);
            if (taken.Add(i)) result.Add(list[i]);
        }
        return result;
    }
}
