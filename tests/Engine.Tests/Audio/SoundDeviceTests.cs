/*
 * Checks how SoundDevices.AnyOnLinux decides whether opening a sound device is worth trying. A
 * Probe supplies the environment, the existing paths and the file texts, so the answer doesn't
 * depend on the machine that runs the test. A listed card, a sound server's socket or PULSE_SERVER
 * is enough by itself.
 */
using Tessaril.Engine.Audio;

namespace Tessaril.Engine.Tests.Audio;

public sealed class SoundDeviceTests
{
    [Theory]
    [InlineData("nothing at all", false)]
    [InlineData("the kernel lists no card", false)]
    [InlineData("a runtime dir without a sound server", false)]
    [InlineData("a card", true)]
    [InlineData("a PulseAudio socket", true)]
    [InlineData("a PipeWire socket", true)]
    [InlineData("a sound server named in PULSE_SERVER", true)]
    public void A_sound_device_is_tried_only_where_one_can_be(string machine, bool expected)
    {
        var env = new Dictionary<string, string>();
        var paths = new HashSet<string>();
        string? cards = null;
        // "nothing at all" matches no case, so the environment, the paths and the card list stay
        // empty.
        switch (machine)
        {
            // The card file exists here but lists nothing, so its mere presence must not count as
            // a device.
            case "the kernel lists no card": cards = "--- no soundcards ---\n"; break;
            // The runtime directory alone proves no server. The two socket cases below differ from
            // it by a path inside that directory.
            case "a runtime dir without a sound server": env["XDG_RUNTIME_DIR"] = "/run/user/1000"; paths.Add("/run/user/1000"); break;
            case "a card": cards = " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 32\n"; break;
            case "a PulseAudio socket": env["XDG_RUNTIME_DIR"] = "/run/user/1000"; paths.Add("/run/user/1000/pulse/native"); break;
            case "a PipeWire socket": env["XDG_RUNTIME_DIR"] = "/run/user/1000"; paths.Add("/run/user/1000/pipewire-0"); break;
            case "a sound server named in PULSE_SERVER": env["PULSE_SERVER"] = "tcp:localhost"; break;
        }
        var probe = new SoundDevices.Probe(k => env.GetValueOrDefault(k), paths.Contains, p => p == "/proc/asound/cards" ? cards : null);
        Assert.Equal(expected, SoundDevices.AnyOnLinux(probe));
    }
}
