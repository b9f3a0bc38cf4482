namespace Vantor;

/// <summary>
/// The in-level comeback bonus-ball popup (a stand-in until the rewards are built): it only counts how
/// often it was asked to show.
/// </summary>
public class PopupBonusBall : Component
{
    public static PopupBonusBall? instance;

    public int showRequests;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void Show() => showRequests++;
}
