using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Interface;

/// <summary>The home screen's star total: follows the profile's recount of the stars of the passed levels.</summary>
public sealed class StarGUI : Component
{
    public Text? txtValueStar;
    private DadorudIdavud? _profile;

    protected override void Awake()
    {
        _profile = DadorudIdavud.Instance;
        if (_profile != null) _profile.LoadStarsEvent += LoadTxtStarHome;
    }

    protected override void OnDestroy()
    {
        if (_profile != null) _profile.LoadStarsEvent -= LoadTxtStarHome;
    }

    public void LoadTxtStarHome(int value)
    {
        if (txtValueStar != null) txtValueStar.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
