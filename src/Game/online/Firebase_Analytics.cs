using Vantor;

/// <summary>
/// The analytics object of the boot scene. Offline it is ready at once and keeps the remote defaults.
/// </summary>
public sealed class Firebase_Analytics : Component
{
    public static Firebase_Analytics? current;

    public bool isInit_firebase;
    public bool isRemoteConfigSetup;
    public bool isFetchCompleted;
    public bool showAOA = true;
    public bool showBanner = true;
    public bool showMrec = true;
    public int interTimeCap = 80;
    public int interLevelStartShow = 4;
    public int interLevelStepShow = 1;
    public int levelShowPopupMidweekSale = 30;
    public int daysShowBonusBall = 7;
    public int amountBallBonus = 9;
    public int levelShowBonusBall = 21;

    protected override void Awake()
    {
        if (LiveObject.IsLive(current) && current != this)
        {
            Node.Destroy(Node);
            return;
        }
        current = this;
        isRemoteConfigSetup = true;
        isInit_firebase = true;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Live and ready for events.</summary>
    internal static bool IsReady => LiveObject.IsLive(current) && current!.isInit_firebase;
}
