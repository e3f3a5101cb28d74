/*
 * Checks which trigger reports the physics world sends by placing boxes, stepping the world and
 * reading the ContactLog on each object. The table-driven test builds a Scene, whose boxes start
 * apart, lets a script move or switch them, and compares both logs with the expected lines.
 * Contacts are worked out when the world steps, not when something is moved or switched, so a
 * script has to run steps before its effect can be read. The other tests reuse Scene or build a
 * world of their own, and some ask AreTouching about one pair directly.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using static Furrow.Engine.Tests.Physics.PhysicsRig;

namespace Furrow.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>A 1 m box that moves, and a 2 x 1 x 2 trigger pad at the origin.</summary>
    public sealed class Scene
    {
        /// <summary>
        /// The logs are attached before the first step, so no early report is missed. The two steps
        /// then run with the boxes apart, the mover from x -5.5 to -4.5 and the pad from -1 to 1,
        /// so a script starts with empty logs.
        /// </summary>
        public Scene(BodyKind moverBody, bool padIsTrigger = true)
        {
            World = NewWorld();
            Mover = Box(World, "Mover", new Vector3(-5f, 0f, 0f), Vector3.One, body: moverBody);
            Pad = Box(World, "Pad", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: padIsTrigger);
            MoverLog = Log(Mover);
            PadLog = Log(Pad);
            Steps(World, 2);
        }

        public World World { get; }
        public BoxCollider Mover { get; }
        public BoxCollider Pad { get; }
        public ContactLog MoverLog { get; }
        public ContactLog PadLog { get; }

        /// <summary>
        /// The half widths add up to 0.5 + 1 = 1.5, so the mover overlaps the pad while x lies
        /// strictly between -1.5 and 1.5. At exactly -1.5 the faces only meet, which counts as no
        /// contact.
        /// </summary>
        public void MoveTo(float x) => Mover.Object.Position = new Vector3(x, 0f, 0f);

        public void Run(int steps = 3) => Steps(World, steps);
    }

    /// <summary>
    /// Each row holds a name, the mover's body, the script, then the lines expected in the mover's
    /// log and in the pad's. The two lists part where the pad's object is gone: with just its
    /// collider off the pad still hears "exit Mover", but deactivated or destroyed it hears no
    /// exit, while the mover hears "exit Pad" either way. In the row driven by velocity the mover
    /// must cover more than 6.5 m, from -5 to beyond 1.5, within 150 steps to leave again.
    /// </summary>
    public static TheoryData<string, BodyKind, Action<Scene>, string[], string[]> Cases() => new()
    {
        { "enters once and stays", BodyKind.Dynamic, s => { s.MoveTo(0f); s.Run(10); },
            ["enter Pad"], ["enter Mover"] },
        { "enters and leaves", BodyKind.Dynamic, s => { s.MoveTo(0f); s.Run(); s.MoveTo(5f); s.Run(); },
            ["enter Pad", "exit Pad"], ["enter Mover", "exit Mover"] },
        { "moving within the pad is one contact", BodyKind.Dynamic, s => { s.MoveTo(-0.4f); s.Run(); s.MoveTo(0.4f); s.Run(); },
            ["enter Pad"], ["enter Mover"] },
        { "pad disabled while inside, then enabled", BodyKind.Dynamic,
            s => { s.MoveTo(0f); s.Run(); s.Pad.Enabled = false; s.Run(); s.Pad.Enabled = true; s.Run(); },
            ["enter Pad", "exit Pad", "enter Pad"], ["enter Mover", "exit Mover", "enter Mover"] },
        { "mover's collider disabled while inside", BodyKind.Dynamic,
            s => { s.MoveTo(0f); s.Run(); s.Mover.Enabled = false; s.Run(); },
            ["enter Pad", "exit Pad"], ["enter Mover", "exit Mover"] },
        { "pad deactivated while inside, then reactivated", BodyKind.Dynamic,
            s => { s.MoveTo(0f); s.Run(); s.Pad.Object.SetActive(false); s.Run(); s.Pad.Object.SetActive(true); s.Run(); },
            ["enter Pad", "exit Pad", "enter Pad"], ["enter Mover", "enter Mover"] },
        { "pad destroyed while inside", BodyKind.Dynamic,
            s => { s.MoveTo(0f); s.Run(); s.World.Destroy(s.Pad.Object); s.Run(); },
            ["enter Pad", "exit Pad"], ["enter Mover"] },
        { "off and on again between two steps reports nothing", BodyKind.Dynamic,
            s => { s.MoveTo(0f); s.Run(); s.Pad.Enabled = false; s.Pad.Enabled = true; s.Run(); },
            ["enter Pad"], ["enter Mover"] },
        { "kinematic body placed by code enters and leaves", BodyKind.Kinematic,
            s => { s.MoveTo(0.2f); s.Run(); s.MoveTo(-3f); s.Run(); },
            ["enter Pad", "exit Pad"], ["enter Mover", "exit Mover"] },
        { "kinematic body ignores its velocity", BodyKind.Kinematic,
            s => { s.Mover.Object.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f); s.Run(150); },
            [], [] },
        { "dynamic body drives through by velocity", BodyKind.Dynamic,
            s => { s.Mover.Object.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f); s.Run(150); },
            ["enter Pad", "exit Pad"], ["enter Mover", "exit Mover"] },
        { "touching faces are no contact", BodyKind.Dynamic, s => { s.MoveTo(-1.5f); s.Run(); },
            [], [] },
        { "two static boxes never touch", BodyKind.None, s => { s.MoveTo(0f); s.Run(); },
            [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TriggerReports_FollowTheContact(string name, BodyKind moverBody, Action<Scene> script, string[] moverLog, string[] padLog)
    {
        var scene = new Scene(moverBody);

        script(scene);

        // Order and number count as well as content, so a second enter for a lasting contact fails
        // the row.
        Assert.True(moverLog.SequenceEqual(scene.MoverLog.Lines), $"{name}: mover got [{string.Join(", ", scene.MoverLog.Lines)}]");
        // The scene keeps its reference to the log, so the lines can be read even after the script
        // destroyed the pad's object.
        Assert.True(padLog.SequenceEqual(scene.PadLog.Lines), $"{name}: pad got [{string.Join(", ", scene.PadLog.Lines)}]");
    }

    [Fact]
    public void KinematicBody_WithVelocity_HoldsStill()
    {
        var scene = new Scene(BodyKind.Kinematic);
        var body = scene.Mover.Object.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(3f, 0f, 1f);
        body.YawVelocity = 2f;

        scene.Run(100);

        // The comparison is exact, so even a tiny drift over the 100 steps would fail.
        Assert.Equal(new Vector3(-5f, 0f, 0f), scene.Mover.Object.Position);
        Assert.Equal(0f, scene.Mover.Object.EulerAngles.Y);
    }

    [Fact]
    public void SolidPair_ReportsNoTriggerContact()
    {
        var scene = new Scene(BodyKind.Kinematic, padIsTrigger: false);
        // This centres the mover inside the pad. The overlap is plain, yet with neither box a
        // trigger the pair must not even be counted as a contact.
        scene.MoveTo(0f);
        scene.Run();
        Assert.Empty(scene.MoverLog.Lines);
        Assert.Equal(0, scene.World.Physics.ContactCount);
    }

    [Fact]
    public void CollidersOfOneBody_NeverTouchEachOther_ButTheBodyHearsItsChildTrigger()
    {
        var world = NewWorld();
        var tractor = Box(world, "Tractor", Vector3.Zero, new Vector3(2f, 2f, 4f), body: BodyKind.Dynamic);
        var hitch = world.CreateObject("Hitch", tractor.Object);
        hitch.LocalPosition = new Vector3(0f, 0f, -2f);
        var hitchZone = hitch.AddComponent<BoxCollider>();
        hitchZone.IsTrigger = true;
        var bodyLog = Log(tractor);
        var zoneLog = hitch.AddComponent<ContactLog>();
        // The post spans z -2.55 to -2.25 and the tractor's own box ends at -2, so the hitch zone
        // is the collider that meets the post, and both logs get their line from that one contact.
        var post = Box(world, "Post", new Vector3(0f, 0f, -2.4f), new Vector3(0.3f, 2f, 0.3f));
        Steps(world, 2);

        Assert.Equal(["enter Post"], zoneLog.Lines);
        Assert.Equal(["enter Post"], bodyLog.Lines); // the body's object is told too
        Assert.True(world.Physics.AreTouching(hitchZone, post));
        // The zone is centred on the tractor's rear face and so overlaps its box; the pair is left
        // out because both colliders belong to one body.
        Assert.False(world.Physics.AreTouching(hitchZone, tractor));
    }

    [Fact]
    public void RotatedBoxes_TouchOnlyWhenTheirCornersMeet()
    {
        var world = NewWorld();
        // A 2 m box turned 45 degrees reaches 1.414 m along X.
        var turned = Box(world, "Turned", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: true, yawDegrees: 45f);
        var probe = Box(world, "Probe", new Vector3(1.6f, 0f, 0f), new Vector3(0.2f, 1f, 0.2f), body: BodyKind.Kinematic);
        Steps(world, 1);
        Assert.False(world.Physics.AreTouching(turned, probe)); // inside the world-aligned bounds, outside the box

        // The probe now spans x 1.3 to 1.5, so the corner at 1.414 reaches into it. The same box
        // unturned would end at 1 and miss.
        probe.Object.Position = new Vector3(1.4f, 0f, 0f);
        Steps(world, 1);
        Assert.True(world.Physics.AreTouching(turned, probe));
    }

    [Theory]
    [InlineData("its parent")]
    [InlineData("itself")]
    public void ColliderMovedWhileSwitchedOff_IsFoundWhereItStandsOnceSwitchedOn(string moved)
    {
        var world = NewWorld();
        var pad = Box(world, "Pad", Vector3.Zero, new Vector3(2f, 1f, 2f), trigger: true);
        var shelf = world.CreateObject("Shelf");
        shelf.Position = new Vector3(50f, 0f, 0f);
        var crate = Box(world, "Crate", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), body: BodyKind.Kinematic);
        crate.Object.SetParent(shelf);
        Steps(world, 1);
        shelf.SetActive(false);
        Steps(world, 1);

        // Both ways put the crate on the pad: the shelf comes to the origin with the crate at its
        // local zero, or the shelf stays at 50 and the local -50 cancels it.
        if (moved == "its parent") shelf.Position = Vector3.Zero;
        else crate.Object.LocalPosition = new Vector3(-50f, 0f, 0f);
        // These steps pass with the crate still off, so its new place has to be picked up when it
        // is switched on, not from a move made just before.
        Steps(world, 2);
        shelf.SetActive(true);
        Steps(world, 1);
        Assert.True(world.Physics.AreTouching(pad, crate));
    }
}
