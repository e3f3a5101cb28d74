/*
 * Runs worlds frame by frame and checks when components wake, start and end, how scene loads
 * replace objects, and that an object's angles survive a round trip. Most tests attach a Probe,
 * whose Calls list records the callbacks it received, or a Starter, which logs its name on Start.
 * Switching, destroying and loading are mostly requested between steps, and the tests then step
 * the world to see in which frame the effect arrives.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Core;

/// <summary>
/// Several tests here read Probe.Instance, which any world that makes a Probe overwrites, so the
/// class must stay in the collection that runs alone.
/// </summary>
[Collection(ClassWideFields.Name)]
public class LifeCycleTests
{
    [Fact]
    public void Component_LifeCycle_RunsInDocumentedOrder()
    {
        var world = new World { RethrowErrors = true };
        var obj = world.CreateObject("P");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        world.Step(0.016f);
        Assert.Equal(["Awake"], probe.Calls); // created on an inactive object: awake, but no start yet

        obj.SetActive(true);
        world.Step(0.016f);
        world.Destroy(obj);
        world.Step(0.016f);
        // The second Update belongs to the step after Destroy: the object still gets that frame's
        // update, and only then OnDisable and OnDestroy.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("enabled")]
    [InlineData("reparented")]
    public void Component_WaitingLongOnAnInactiveObject_StartsTheFrameAfterItIsSwitchedOn(string how)
    {
        var world = new World { RethrowErrors = true };
        var parent = world.CreateObject("Level");
        parent.SetActive(false);
        var active = world.CreateObject("Active");
        // In the reparented case the object begins as an active root and is moved under the
        // inactive parent before any step, so its Start is still owed when the wait begins.
        var obj = world.CreateObject("P", how == "reparented" ? null : parent);
        var probe = obj.AddComponent<Probe>();
        // Moving the object under an active parent leaves the disabled component as the only thing
        // holding Start back.
        if (how == "enabled") { obj.SetParent(active); probe.Enabled = false; }
        if (how == "reparented") obj.SetParent(parent);
        world.Run(2f);
        Assert.DoesNotContain("Start", probe.Calls);

        switch (how)
        {
            case "parent": parent.SetActive(true); break;
            case "enabled": probe.Enabled = true; break;
            case "reparented": obj.SetParent(active); break;
        }
        world.Step(0.016f);
        Assert.Contains("Start", probe.Calls);
    }

    /// <summary>Writes its name into a shared log when it starts, and runs what it was given to do then.</summary>
    private sealed class Starter : Component
    {
        public List<string> Log = null!;
        public Action? OnStart;

        protected override void Start()
        {
            Log.Add(Object.Name);
            OnStart?.Invoke();
        }
    }

    [Fact]
    public void Starts_RunInTheOrderTheComponentsWereAdded_WhateverOrderTheyWereSwitchedOnIn()
    {
        var world = new World { RethrowErrors = true };
        var log = new List<string>();
        var objects = new Dictionary<string, SceneObject>();
        Starter Add(string name)
        {
            var o = world.CreateObject(name);
            // Switched off before the component is added, so no Start can run until the test
            // switches the object on.
            o.SetActive(false);
            objects[name] = o;
            var s = o.AddComponent<Starter>();
            s.Log = log;
            return s;
        }
        Add("A");
        var b = Add("B");
        Add("C");
        Add("D");
        Add("E");
        world.Run(1f);
        Assert.Empty(log);

        // B's Start switches on A, whose turn has passed, and E, whose turn is still to come, and adds F.
        b.OnStart = () =>
        {
            objects["A"].SetActive(true);
            objects["E"].SetActive(true);
            Add("F").Object.SetActive(true);
        };
        // Switched on as D, B, C, yet the starts must follow the order of adding: B, C, D.
        foreach (var name in new[] { "D", "B", "C" }) objects[name].SetActive(true);
        world.Step(0.016f);
        // E is switched on during the pass and its turn has not come, so it starts in the same
        // frame. A and F wait for the next one.
        Assert.Equal(["B", "C", "D", "E"], log);
        world.Step(0.016f);
        Assert.Equal(["B", "C", "D", "E", "A", "F"], log);
    }

    [Fact]
    public void Close_DestroysEveryObjectAtOnce_KeptOnesToo_AndEndsTheirRoutinesAndCalls()
    {
        var world = new World { RethrowErrors = true };
        var scene = world.CreateObject("Scene").AddComponent<Probe>();
        var kept = world.CreateObject("Kept");
        world.KeepAcrossLoads(kept);
        var keeper = world.CreateObject("Keeper", kept).AddComponent<Probe>();
        var ticks = 0;
        IEnumerator<Wait> Ticker()
        {
            while (true) { ticks++; yield return Wait.NextFrame; }
        }
        world.Step(0.016f);
        keeper.StartRoutine(Ticker());
        // Due after 0.1 s, well within the second run after closing, so a call that outlived Close
        // would show up in Calls.
        scene.Invoke(nameof(Probe.Ping), 0.1f);

        world.Close();

        // No step comes between Close and these checks, so the destruction must be complete when
        // Close returns, unlike Destroy, which waits for a step.
        Assert.Empty(world.Roots);
        Assert.True(scene.IsDestroyed);
        Assert.True(keeper.IsDestroyed);
        Assert.Contains("OnDestroy", keeper.Calls);
        Assert.Null(Probe.Instance);
        var ticked = ticks;
        world.Run(1f);
        Assert.Equal(ticked, ticks);
        Assert.DoesNotContain("Ping", scene.Calls);
    }

    [Fact]
    public void ClassWideReference_IsEmptiedWhenItsInstanceIsDestroyed()
    {
        var world = new World { RethrowErrors = true };
        var first = world.CreateObject("A").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);
        // The newest instance takes over the field, so destroying the first must not empty it
        // while destroying the second must.
        var second = world.CreateObject("B").AddComponent<Probe>();
        Assert.Same(second, Probe.Instance);

        world.Destroy(first.Object); // not the one the field points at: stays
        world.Step(0.016f);
        Assert.Same(second, Probe.Instance);

        world.Destroy(second.Object);
        world.Step(0.016f);
        Assert.Null(Probe.Instance);
    }

    [Fact]
    public void SceneLoad_ReplacesObjects_KeepsKeptOnes_AndNotifiesAfterAwake()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new("One", 0, "", []), new("Two", 1, "", ["Second"])]);
        var notes = new List<string>();
        // Preparing has two stages: the outer function receives the scene's info, and the action
        // it returns makes the objects in the world.
        world.Scenes.Preparer = info => w =>
        {
            var p = w.CreateObject("Made in " + info.Name).AddComponent<Probe>();
            // Noted while the scene is still being built. Awake has not run yet at this point,
            // even though the component is already added; it has run by the time SceneLoaded is
            // raised.
            notes.Add("built " + info.Name + " awake=" + p.Calls.Contains("Awake"));
        };
        world.Scenes.SceneLoaded += (info, mode) => notes.Add($"loaded {info.Name} {mode} awake={Probe.Instance?.Calls.Contains("Awake")}");

        world.Scenes.Load(0);
        world.Step(0.016f);
        var kept = world.CreateObject("Keeper");
        world.KeepAcrossLoads(kept);
        // Held on to so the test can see, after the second load, that the old scene's component
        // really was destroyed and told so.
        var old = world.Find("Made in One")!.GetComponent<Probe>()!;

        world.Scenes.Load("Second"); // another name of scene two
        Assert.Equal("One", world.Scenes.ActiveScene!.Name); // applied at the next frame, not now
        world.Step(0.016f);

        Assert.Equal("Two", world.Scenes.ActiveScene!.Name);
        Assert.True(old.IsDestroyed);
        Assert.Contains("OnDestroy", old.Calls);
        Assert.Same(kept, world.Find("Keeper"));
        Assert.NotNull(world.Find("Made in Two"));
        Assert.Equal(["built One awake=False", "loaded One Single awake=True", "built Two awake=False", "loaded Two Single awake=True"], notes);
    }

    [Fact]
    public void BackgroundLoad_ReportsProgress_AndReplacesTheSceneWhenReady()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new("One", 0, "", []), new("Two", 1, "", [])]);
        var gate = new ManualResetEventSlim();
        // Only scene Two waits at the gate, so loading One is not held up. The ten-second limit
        // keeps a failing test from leaving the preparing thread waiting for good.
        world.Scenes.Preparer = info => { if (info.Name == "Two") gate.Wait(TimeSpan.FromSeconds(10)); return w => w.CreateObject(info.Name); };
        world.Scenes.Load("One");
        world.Step(0.016f);

        var op = world.Scenes.LoadInBackground("Two");
        // This step has to return while the gate is still shut, so the preparing must happen off
        // the stepping thread, with scene One left in place meanwhile.
        world.Step(0.016f);
        Assert.False(op.IsDone);
        Assert.NotNull(world.Find("One"));
        gate.Set();
        // The preparing ends on another thread at no fixed frame, so the test steps and sleeps
        // until the load is done, giving up after 500 tries.
        for (var i = 0; i < 500 && !op.IsDone; i++) { Thread.Sleep(2); world.Step(0.016f); }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(world.Find("One"));
    }

    [Fact]
    public void UnknownScene_IsAClearError()
    {
        var world = new World();
        world.Scenes.SetBuildList([new SceneInfo("One", 0, "", [])]);
        // The error comes from Load itself, not from the next frame, so the caller who gave the
        // wrong name gets it.
        var e = Assert.Throws<ArgumentException>(() => world.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    /// <summary>
    /// One rotation can be written as several sets of angles, so a case added here must use the set
    /// that the getter gives back. Each X here lies within 90 degrees of zero, counting 350 as -10
    /// and 300 as -60.
    /// </summary>
    public static TheoryData<Vector3> Angles => new()
    {
        new(0, 0, 0), new(10, 20, 30), new(350, 10, 0), new(0, 270, 0), new(45, 180, 90), new(300, 359, 1),
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAngles_RoundTripInZeroTo360(Vector3 degrees)
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        parent.Position = new Vector3(5, 0, 0);
        // A turned and shifted parent makes world and local values differ, so a setter that stored
        // world values as local ones would fail.
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = world.CreateObject("Child", parent);
        child.EulerAngles = degrees;
        var back = child.EulerAngles;
        foreach (var (a, b) in new[] { (degrees.X, back.X), (degrees.Y, back.Y), (degrees.Z, back.Z) })
        {
            Assert.InRange(b, 0f, 360f);
            // Compared around the circle: 0 coming back as 359.99 differs by 359.99, and the
            // shorter way round is 0.01, which passes.
            var diff = MathF.Abs(a - b) % 360f;
            Assert.True(MathF.Min(diff, 360f - diff) < 0.05f, $"{degrees} came back as {back}");
        }
        child.Position = new Vector3(1, 2, 3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.Position) < 1e-4f);
    }
}
