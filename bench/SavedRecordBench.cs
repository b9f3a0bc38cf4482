using System.Text;
using BenchmarkDotNet.Attributes;
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;
using Tessaril.Game.Online;

namespace Tessaril.Bench;

/// <summary>
/// A player's saved record of 2 million star rows (about 50 MB) as it reaches the game. The whole-text read with the
/// unbounded record applied is what the frame loop used to do; now the bounded read runs on the request's worker and
/// only the apply of its result is left to the frame loop. The largest reply now read is 16 MiB.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SavedRecordBench
{
    private GameTestHost _host = null!;
    private DadorudIdavud _profile = null!;
    private byte[] _body = null!, _limitBody = null!;
    private InfoUser _bounded = null!;
    private int _levels;

    private static byte[] Record(int rows)
    {
        var text = new StringBuilder("""{"Id":"old","IdSocial":"account","Name":"Ada","Level":250,"Coin":500,"LevelProcess":[""");
        for (int i = 0; i < rows; i++) text.Append(i > 0 ? "," : "").Append("{\"Level\":").Append(i).Append(",\"Stars\":3}");
        return Encoding.UTF8.GetBytes(text.Append("]}").ToString());
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameTestHost(logToFile: false, captureLog: false);
        var root = new Node("BootObjects");
        Node.DontDestroyOnLoad(root);
        _profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        _profile.saveData = true;
        _host.Host.StepFrames(2);
        _profile.IdSocial = "account";
        _body = Record(2_000_000);
        _limitBody = Record(600_000);
        if (_limitBody.Length > Http.SavedRecordLimit) throw new InvalidOperationException($"{_limitBody.Length} bytes is over the limit");
        _levels = CloudSave.LevelRows(_profile);
        _bounded = CloudSave.Read(_body, _levels, _profile.levelLimitPremiumPass).Record!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int Frame_loop_before_whole_text_read_and_apply()
    {
        var record = OnlineJson.TryRead<InfoUser>(Encoding.UTF8.GetString(_body), out _)!;
        _profile.SyncDataServer(record);
        return record.LevelProcess.Count;
    }

    [Benchmark]
    public int Frame_loop_now_apply_of_the_bounded_record()
    {
        _profile.SyncDataServer(_bounded);
        return _bounded.LevelProcess.Count;
    }

    [Benchmark]
    public int Worker_now_bounded_read_of_16_MiB() => CloudSave.Read(_limitBody, _levels, _profile.levelLimitPremiumPass).Record!.LevelProcess.Count;
}
