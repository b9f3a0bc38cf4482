using System.Collections;
using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Monetisation;

public enum ITEM_TYPE { COIN = 0, BALL = 1 }

/// <summary>The item template a spawner makes for one item type.</summary>
public sealed class DataItemSpawn
{
    public ITEM_TYPE itemType;
    public NodeTemplate? prefab;

    public DataItemSpawn() { }

    public DataItemSpawn(ITEM_TYPE itemType, NodeTemplate prefab)
    {
        this.itemType = itemType;
        this.prefab = prefab;
    }

    public ITEM_TYPE ItemType => itemType;
    public NodeTemplate? Prefab => prefab;
}

/// <summary>
/// One flying reward item: it pops in at its spawn point, then shoots to its target (swinging back first)
/// and is gone, raising <see cref="ItemCoinMoveCompleted"/> as it arrives. It stands in the world (world
/// units) but is drawn on the spawner's layer, above the windows.
/// </summary>
public sealed class ItemPrefab : Component
{
    public float duration = 0.3f;
    public float speedMove = 5f;
    public AudioClip? clip;
    public bool isRdImage;
    public Image? imgAvt;
    public string[] arrSprItem = [];
    public float scale = 2f;
    public Vector2 target;

    /// <summary>Raised each time an item reaches its target.</summary>
    public static event Action? ItemCoinMoveCompleted { add => S.ItemCoinMoveCompleted += value; remove => S.ItemCoinMoveCompleted -= value; }

    private bool _arrived;

    public void Show(Vector2 targetPosition, float toScale)
    {
        target = targetPosition;
        scale = toScale;
        if (isRdImage && imgAvt != null && arrSprItem.Length > 0) imgAvt.spriteName = arrSprItem[GameRandom.Range(0, arrSprItem.Length)];
        Node.LocalScale = Vector2.Zero;
        Node.ScaleTo(scale, duration).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (!IsAlive) return;
            Node.MoveTo(target, speedMove).SetSpeedBased().SetEase(Ease.InBack).OnComplete(Arrive);
        });
    }

    private void Arrive()
    {
        if (_arrived || !IsAlive) return;
        _arrived = true;
        if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip);
        DadorudIdavud.Instance?.OnVibrationButton();
        var handlers = S.ItemCoinMoveCompleted;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Exception(e, "item arrival handler"); }
            }
        Node.Destroy(Node);
    }

    /// <summary>An item template: the sprite at a canvas size, placed from its world position.</summary>
    public static NodeTemplate Template(string name, string sprite, float size) => new(name, parent =>
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size));
        var image = node.AddComponent<Image>();
        image.spriteName = sprite;
        image.raycastTarget = false;
        var item = node.AddComponent<ItemPrefab>();
        item.imgAvt = image;
        node.AddComponent<WorldAnchor>();
        return node;
    });

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action? ItemCoinMoveCompleted;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// The reward fly effect of a scene: a handful of coins or balls pop up one after another around a point,
/// each a random step from the last, and fly to a target. The first spawner to wake is the scene's.
/// </summary>
public class SpawnItems : Component
{
    /// <summary>Above every window, below the ad layer.</summary>
    public const int SortingOrder = 900;

    public static readonly NodeTemplate Coin = ItemPrefab.Template("ItemCoin", RewardArt.Coin, 64f);
    public static readonly NodeTemplate Ball = ItemPrefab.Template("ItemBall", PassArt.Ball, 60f);

    public static SpawnItems? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    public float scalePrefab = 1f;
    public float radius = 1f;
    public int count = 5;
    public float duration = 0.1f;
    public AudioClip? clip;
    public List<DataItemSpawn> dataItems = new();
    public ITEM_TYPE itemType;
    public Vector2 target, origin;

    protected override void Awake()
    {
        if (Instance == null) S._instance = this;
    }

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
    }

    /// <summary>The template of the current item type, or null.</summary>
    public NodeTemplate? ItemTemplate => dataItems.FirstOrDefault(d => d.ItemType == itemType)?.Prefab;

    public bool ItemNotShow => itemType is not (ITEM_TYPE.COIN or ITEM_TYPE.BALL);

    public virtual void Show(ITEM_TYPE type, Vector2 origin, Vector2 target, float radius, int count)
    {
        itemType = type;
        this.target = target;
        this.origin = origin;
        if (radius > 0f) this.radius = radius;
        if (count >= 1) this.count = count;
        if (!ItemNotShow) StartCoroutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        if (clip != null) SoundMaster.Instance?.PlayClip(0f, clip);
        var p = origin;
        for (int i = 0; i < count; i++)
        {
            p.X += GameRandom.Range(-radius, radius);
            p.Y += GameRandom.Range(-radius, radius);
            SpawnCoin(p);
            yield return new WaitForSeconds(duration);
        }
    }

    /// <summary>One item of the current type at a world position, flying to the current target.</summary>
    public void SpawnCoin(Vector2 position)
    {
        var template = ItemTemplate;
        if (template == null) return;
        var node = template.Instantiate(Node);
        node.WorldPosition = position;
        node.GetComponent<WorldAnchor>()?.Place();
        node.GetComponent<ItemPrefab>()?.Show(target, scalePrefab);
    }

    /// <summary>The scene's spawner on a layer of its own over the whole view, with its coin and ball.</summary>
    public static SpawnItems Create()
    {
        var node = new Node("SpawnItems");
        node.AddComponent<Canvas>().sortingOrder = SortingOrder;
        node.AddComponent<RectTransform>().Stretch();
        var spawner = node.AddComponent<SpawnItems>();
        spawner.clip = Sounds.ItemsSpawn;
        spawner.dataItems.Add(new DataItemSpawn(ITEM_TYPE.COIN, Coin));
        spawner.dataItems.Add(new DataItemSpawn(ITEM_TYPE.BALL, Ball));
        return spawner;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public SpawnItems? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
