/*
 * Switches probes on and off by their own flag, their object, a parent, reparenting and
 * destruction, and after each round compares the world's list for the class with the expected
 * probes.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>The switched-on components of a class are exactly those awake, enabled, on active objects and not destroyed.</summary>
public class SwitchedOnOfTypeTests
{
    [Fact]
    public void SwitchedOnOfExactType_FollowsEveryWayOfSwitchingOnAndOff()
    {
        var world = new World { RethrowErrors = true };
        var level = world.CreateObject("Level");
        var probes = Enumerable.Range(0, 6).Select(i => world.CreateObject("P" + i, level).AddComponent<Probe>()).ToList();
        var other = world.CreateObject("Other level");
        other.SetActive(false);
        var asleep = world.CreateObject("Asleep", other).AddComponent<Probe>();

        void Expect(params Probe[] on)
        {
            var listed = world.SwitchedOnOfExactType<Probe>().ToHashSet();
            // The count is checked on the list itself, because the set made above would hide a
            // probe listed twice.
            Assert.Equal(on.Length, world.SwitchedOnOfExactType<Probe>().Count);
            Assert.True(listed.SetEquals(on), $"listed {string.Join(", ", listed.Select(c => c.Object.Name))}");
            // Also asks every probe, the destroyed one included, so the list and
            // IsActiveAndEnabled cannot drift apart.
            foreach (var p in probes.Append(asleep)) Assert.Equal(p.IsActiveAndEnabled, listed.Contains(p));
        }

        Expect([.. probes]);
        probes[1].Enabled = false;
        probes[2].Object.SetActive(false);
        world.Destroy(probes[3].Object);
        probes[4].Object.SetParent(other);
        world.Step(0.016f);
        Expect(probes[0], probes[5]);

        // Switching this parent on brings in both the probe made under it and probe 4, which was
        // moved there.
        other.SetActive(true);
        probes[1].Enabled = true;
        Expect(probes[0], probes[1], probes[4], probes[5], asleep);
        level.SetActive(false);
        Expect(probes[4], asleep);
    }
}
