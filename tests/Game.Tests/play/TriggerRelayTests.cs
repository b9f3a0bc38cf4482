/*
 * Raises contacts by hand between bare circle colliders and checks what the contact components
 * pass on. The first two tests work on loose nodes under a GameTestHost and call Contacts2D
 * directly, so no body has to move or collide. The last one builds a real level and checks that
 * the shooter's bubbles and walls carry the component and the tag on which the sound test depends.
 */
using Tessaril.Engine.Audio;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

/// <summary>The contact relays and the wall sound of shot bubbles.</summary>
public sealed class TriggerRelayTests
{
    private static Collider2D Body(string name, string tag = "")
    {
        var n = new Node(name) { Tag = tag };
        return n.AddComponent<CircleCollider2D>();
    }

    [Fact]
    public void The_relays_call_the_delegate_then_the_callback_for_each_moment_of_a_contact()
    {
        using var t = new GameTestHost();
        // One list takes the calls of both relays, so the final comparison checks their order as
        // well as their number.
        var calls = new List<string>();
        var own = Body("Own");
        var other = Body("Other");
        var trigger = own.Node.AddComponent<UseToolTrigger2D>();
        var coll = own.Node.AddComponent<UseTollColl2D>();
        trigger.enterDel = (o, self) => calls.Add($"trigger enter del {o.Name}/{self.Name}");
        trigger.enterCallback = () => calls.Add("trigger enter callback");
        trigger.stayCallback = () => calls.Add("trigger stay callback");
        // No exit callback is set on this relay and no exit delegate on the other, so the exit
        // contacts also show that an unset handler is skipped.
        trigger.exitDel = (o, _) => calls.Add("trigger exit del");
        coll.enterDel = (o, self) => calls.Add($"collision enter del {o.Name}/{self.Name}");
        coll.enterCallback = () => calls.Add("collision enter callback");
        coll.exitCallback = () => calls.Add("collision exit callback");

        // The first collider is the one that arrives, the second the one whose relay is called,
        // hence "Other/Own" in the expected text.
        Contacts2D.Trigger(other, own, ContactPhase.Enter);
        Contacts2D.Trigger(other, own, ContactPhase.Stay);
        Contacts2D.Trigger(other, own, ContactPhase.Exit);
        Contacts2D.Collision(other, own, Vector2.Zero, Vector2.UnitX, ContactPhase.Enter);
        Contacts2D.Collision(other, own, Vector2.Zero, Vector2.UnitX, ContactPhase.Exit);
        Assert.Equal(
        [
            "trigger enter del Other/Own", "trigger enter callback", "trigger stay callback", "trigger exit del",
            "collision enter del Other/Own", "collision enter callback", "collision exit callback",
        ], calls);
    }

    [Fact]
    public void A_shot_bubble_knocks_only_on_a_wall_tagged_Wall()
    {
        using var t = new GameTestHost();
        var m = new Node("SoundMaster", t.Host.Scenes.PersistentRoot).AddComponent<SoundMaster>();
        m.ClipBubbleBounce = Sounds.Knock;
        // A frame passes before the history is cleared, so a sound played at start-up is not
        // counted.
        t.Host.Step(1f / 60f);
        var audio = (HeadlessAudio)t.Host.Audio.Backend;
        audio.History.Clear();
        var bubble = Body("Bubble");
        bubble.Node.AddComponent<TriggerShootWall>();
        Contacts2D.Touch(bubble, Body("Cell"));
        Contacts2D.Touch(bubble, Body("WallLeft", TriggerShootWall.WallTag));
        t.Host.Step(1f / 60f);
        Assert.Equal(["knock"], audio.History.Select(p => p.Clip));
    }

    [Fact]
    public void Every_new_bubble_of_the_shooter_carries_the_wall_relay_and_the_walls_are_tagged()
    {
        using var f = new LevelHost(5, LevelFlowHost.Winnable(20));
        Assert.NotNull(BubblesShooter.shootBubble!.GetComponent<TriggerShootWall>());
        // The waiting bubble is checked too, since a swap makes it the next one shot.
        Assert.NotNull(BubblesShooter.shootBubbleNext!.GetComponent<TriggerShootWall>());
        Assert.True(f.Shooter.wallLeftCollider!.CompareTag("Wall") && f.Shooter.wallRightCollider!.CompareTag("Wall"));
    }
}
