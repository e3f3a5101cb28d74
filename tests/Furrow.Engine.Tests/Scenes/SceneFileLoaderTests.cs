/*
 * Checks how JSON scene, prefab, material and included files become live objects. A test writes
 * small files through TempContent, usually loads one scene into a world, then looks objects up by
 * path and compares their components with the JSON; the refusal and folder tests call the loader's
 * Validate and LoadAll instead. Probe is the component most tests bind to: its fields take JSON
 * values, PanelSeenInAwake shows what was already set when it woke, and Log shows the operations
 * called on it in order. Each test builds and disposes its own content, and the one value set on a
 * type rather than an instance is Spawner.Loader.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.Scenes;

public sealed class SceneFileLoaderTests
{
    /// <summary>
    /// Thing is listed first and refers to Other and Canvas further down, so references can only be
    /// resolved once the later objects exist, yet still before Awake runs.
    /// </summary>
    [Fact]
    public void Component_fields_are_set_from_every_kind_of_value_before_awake()
    {
        using var content = new TempContent().Scene("S", """
            {
              "materials": { "paint": { "color": "#ff0000", "pattern": "stripes", "secondary": "#00ff00" } },
              "objects": [
                { "name": "Thing", "components": [ { "type": "Probe",
                    "speed": 2.5, "count": 7, "label": "hi", "flag": true, "shape": "cylinder", "offset": [1, 2, 3],
                    "size": [4, 5], "tint": "#336699", "paint": "$paint", "panel": "@Canvas/Panel",
                    "caption": "@Canvas/Panel", "partner": "@Other", "items": ["@Other", "@Canvas"],
                    "captions": ["@Canvas/Panel"], "optional": null, "Volume": 0.25 } ] },
                { "name": "Other", "components": [ { "type": "Probe" } ] },
                { "name": "Canvas", "canvas": {}, "children": [ { "name": "Panel", "text": { "text": "x" } } ] }
              ]
            }
            """);

        var world = content.Load("S");
        var probe = world.Find("Thing")!.GetComponent<Probe>()!;

        Assert.Equal((2.5f, 7, "hi", true, Shape.Cylinder), (probe.speed, probe.count, probe.label, probe.flag, probe.shape));
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(4, 5)), (probe.offset, probe.size));
        Assert.Equal(Color.FromHex("#336699"), probe.tint);
        Assert.Equal(("paint", "stripes"), (probe.paint!.Name, probe.paint.Pattern));
        var panel = world.Find("Canvas/Panel");
        Assert.Same(panel, probe.panel);
        // This value was captured during Awake, so it fails if references are filled in only after
        // the components wake, even though the panel check above would still pass.
        Assert.Same(panel, probe.PanelSeenInAwake);
        Assert.Same(panel!.GetComponent<UiText>(), probe.caption);
        Assert.Same(world.Find("Other")!.GetComponent<Probe>(), probe.partner);
        // A list of references keeps the order of the JSON array, here Other before Canvas,
        // although each element is resolved separately.
        Assert.Equal(["Other", "Canvas"], probe.items.Select(o => o.Name));
        Assert.Same(probe.caption, Assert.Single(probe.captions));
        Assert.Null(probe.optional);
        Assert.Equal(0.25f, probe.Volume);
    }

    /// <summary>
    /// Keys given in the entry replace the prefab's value, keys left out keep it, and children and
    /// components are added to what the prefab has. The first entry overrides nothing and shows the
    /// prefab's own values for comparison.
    /// </summary>
    [Fact]
    public void A_prefab_entry_overrides_the_prefab_and_adds_its_own_children_and_components()
    {
        using var content = new TempContent()
            .Prefab("crate", """
                { "name": "Crate", "tag": "Box", "pos": [0, 1, 0], "scale": [2, 2, 2],
                  "mesh": { "shape": "box", "material": "wood" },
                  "children": [ { "name": "Lid", "pos": [0, 0.5, 0] } ],
                  "materials": { "wood": { "color": "#8a5a32" } } }
                """)
            .Scene("S", """
                { "objects": [
                  { "prefab": "crate" },
                  { "prefab": "crate", "name": "Big", "tag": "Cargo", "pos": [5, 0, 0], "active": false,
                    "components": [ { "type": "Probe", "panel": "@~/Lid" } ], "children": [ { "name": "Label" } ] } ] }
                """);

        var world = content.Load("S");

        var plain = world.Find("Crate")!;
        Assert.Equal(("Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2), true), (plain.Tag, plain.LocalPosition, plain.LocalScale, plain.ActiveSelf));
        Assert.Equal("wood", plain.GetComponent<MeshRenderer>()!.Material!.Name);
        // The Probe belongs to the second entry only, so finding one here would mean that an
        // entry's additions leak into other copies of the prefab.
        Assert.Null(plain.GetComponent<Probe>());
        var big = world.Find("Big")!;
        // Tag, position and active state come from the entry, while the scale of 2 is not
        // mentioned there and so comes from the prefab.
        Assert.Equal(("Cargo", new Vector3(5, 0, 0), new Vector3(2, 2, 2), false), (big.Tag, big.LocalPosition, big.LocalScale, big.ActiveSelf));
        // The prefab's children come first and the entry's own follow. Replacing the list instead
        // of appending to it would lose Lid and break the "@~/Lid" reference checked below.
        Assert.Equal(["Lid", "Label"], big.Children.Select(c => c.Name));
        Assert.NotNull(big.GetComponent<MeshRenderer>());
        Assert.Same(big.Find("Lid"), big.GetComponent<Probe>()!.panel);
    }

    /// <summary>
    /// Copies are named after the prefab file plus an index from 0, not after the "name" inside the
    /// prefab: patch_0, not Patch.
    /// </summary>
    [Fact]
    public void Generators_make_named_copies_on_a_grid_and_in_a_row()
    {
        using var content = new TempContent()
            .Prefab("patch", """{ "name": "Patch", "pos": [0, 0.1, 0], "collider": { "trigger": true } }""")
            .Prefab("post", """{ "name": "Post", "tag": "Fence" }""")
            .Scene("S", """
                { "objects": [
                  { "name": "Field", "tag": "Dry", "pos": [10, 0, 0], "generate": { "grid": { "prefab": "patch", "rows": 3, "cols": 4, "step": [2, 3] } } },
                  { "name": "Fence", "tag": "Wood", "generate": { "row": { "prefab": "post", "count": 5, "step": [1.5, 0, 0] } } },
                  { "name": "Nothing", "generate": { "row": { "prefab": "post", "count": 0 } } } ] }
                """);

        var world = content.Load("S");

        var field = world.Find("Field")!;
        Assert.Equal(12, field.ChildCount);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"patch_{i}"), field.Children.Select(c => c.Name));
        // The patch prefab has no tag, so its copies take the generator object's. The post prefab
        // below does have one, and there the prefab's tag wins over the generator's "Wood".
        Assert.All(field.Children, c => Assert.Equal("Dry", c.Tag));
        // Index 1 moves along X, so the columns are filled before the next row starts. The 0.1
        // height is the prefab's own position, to which the grid step is added.
        Assert.Equal(new Vector3(2, 0.1f, 0), field.GetChild(1).LocalPosition);
        // Index 11 with 4 columns is row 2, column 3: X is 3 * 2 = 6 and Z is 2 * 3 = 6.
        Assert.Equal(new Vector3(6, 0.1f, 6), field.GetChild(11).LocalPosition);
        // Grid positions are local to the generator object, so Field's X of 10 is added in world
        // space: 10 + 6 = 16.
        Assert.Equal(new Vector3(16, 0.1f, 6), field.GetChild(11).Position);
        var fence = world.Find("Fence")!;
        Assert.Equal(5, fence.ChildCount);
        // The last of five posts has index 4, so it stands at 4 * 1.5 = 6; the first one stands at
        // the start of the row.
        Assert.Equal(new Vector3(6, 0, 0), fence.Find("post_4")!.LocalPosition);
        Assert.All(fence.Children, c => Assert.Equal("Fence", c.Tag));
        // A count of 0 is accepted and leaves the generator object in place without children.
        Assert.Equal(0, world.Find("Nothing")!.ChildCount);
    }

    /// <summary>
    /// Naming a component that the prefab already carries edits that component key by key instead
    /// of adding a second one. A component the prefab lacks, here the audio, is added.
    /// </summary>
    [Fact]
    public void A_mention_changes_the_components_its_copy_carries_and_adds_the_others()
    {
        using var content = new TempContent()
            .Prefab("ui-button", """
                { "name": "Button", "ui": { "anchor": "center", "rect": [0, 0, 200, 60] },
                  "image": { "color": "#204080", "sprite": "round" },
                  "text": { "text": "Label", "size": 30, "color": "#ffffff" },
                  "button": { "onClick": [ { "target": "@Menu", "call": "Press" } ] },
                  "components": [ { "type": "Probe", "speed": 1, "label": "kept" } ] }
                """)
            .Scene("S", """
                { "objects": [
                  { "name": "Menu", "components": [ { "type": "Probe" } ] },
                  { "prefab": "ui-button", "name": "Play", "ui": { "rect": [0, 40, 320, 72] }, "text": { "text": "Play" },
                    "button": { "onClick": [ { "target": "@Menu", "call": "Choose", "arg": "play" } ] },
                    "components": [ { "type": "Probe", "speed": 3 } ], "audio": { "clip": "click" } } ] }
                """);

        var world = content.Load("S");
        var play = world.Find("Play")!;

        // Single matters here: a second UiText would leave the lookup below reading just one of
        // them and could hide the duplicate.
        Assert.Single(play.Components.OfType<UiText>());
        Assert.Equal(("Play", 30f, Color.FromHex("#ffffff")), (play.GetComponent<UiText>()!.Text, play.GetComponent<UiText>()!.FontSize, play.GetComponent<UiText>()!.Color));
        var rect = play.GetComponent<UiRect>()!;
        // The entry gives only a new rect, so the anchor of 0.5, 0.5 must still come from the
        // prefab's "center".
        Assert.Equal((new Vector2(0, 40), new Vector2(320, 72), new Vector2(0.5f, 0.5f)), (rect.Offset, rect.Size, rect.AnchorMin));
        var probe = Assert.Single(play.Components.OfType<Probe>());
        Assert.Equal((3f, "kept"), (probe.speed, probe.label));
        Assert.Equal("click", play.GetComponent<AudioSource>()!.Clip);
        play.GetComponent<UiButton>()!.Click();
        // A list such as onClick is replaced as a whole. If the entry's binding were appended to
        // the prefab's, the log would also hold "press".
        Assert.Equal(["choose play"], world.Find("Menu")!.GetComponent<Probe>()!.Log);
    }

    /// <summary>
    /// Override keys are paths relative to the copy's root, and each value is merged into the
    /// object found there by the same rules as a prefab entry. Plain is built from the same prefab
    /// after Blue, so a change written into the shared prefab data would show up in it.
    /// </summary>
    [Fact]
    public void An_override_changes_named_objects_inside_the_copy_and_leaves_the_prefab_as_it_was()
    {
        using var content = new TempContent()
            .Materials("""{ "red": { "color": "#ff0000" }, "blue": { "color": "#0000ff" } }""")
            .Prefab("cart", """
                { "name": "Cart", "children": [
                  { "name": "Body", "mesh": { "shape": "box", "material": "red", "size": [2, 1, 3] }, "children": [
                    { "name": "Wheel", "pos": [1, 0, 0], "mesh": { "shape": "cylinder", "material": "red" } } ] },
                  { "name": "Sign", "text": { "text": "Cart", "size": 20 }, "components": [ { "type": "Probe", "count": 1, "label": "sign" } ] } ] }
                """)
            .Scene("S", """
                { "objects": [
                  { "prefab": "cart", "name": "Blue", "override": {
                      "Body": { "mesh": { "material": "blue" }, "scale": 2 },
                      "Body/Wheel": { "active": false, "tag": "Spare", "rot": [0, 90, 0] },
                      "Sign": { "name": "Plate", "text": { "text": "Blue cart" }, "components": [ { "type": "Probe", "count": 4, "partner": "@~" } ],
                                "children": [ { "name": "Bolt" } ] } } },
                  { "prefab": "cart", "name": "Plain" } ] }
                """);

        var world = content.Load("S");

        var blue = world.Find("Blue")!;
        var body = blue.Find("Body")!.GetComponent<MeshRenderer>()!;
        // Only the material is named in the override; shape and size survive from the prefab's
        // mesh.
        Assert.Equal(("blue", Shape.Box, new Vector3(2, 1, 3)), (body.Material!.Name, body.Shape, body.Size));
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), blue.Find("Body")!.LocalScale);
        var wheel = blue.Find("Body/Wheel")!;
        // Wheel is a child of Body, but its material stays red: an override touches the object its
        // path names and does not pass on to children.
        Assert.Equal((false, "Spare", new Vector3(1, 0, 0), "red"), (wheel.ActiveSelf, wheel.Tag, wheel.LocalPosition, wheel.GetComponent<MeshRenderer>()!.Material!.Name));
        // The override is addressed by the old name Sign and renames the object, so afterwards it
        // is found only as Plate.
        var plate = blue.Find("Plate")!;
        Assert.Equal(("Blue cart", 20f), (plate.GetComponent<UiText>()!.Text, plate.GetComponent<UiText>()!.FontSize));
        var probe = Assert.Single(plate.Components.OfType<Probe>());
        Assert.Equal((4, "sign"), (probe.count, probe.label));
        // Inside an override "@~" means the overridden object, not the root of the copy: the
        // partner is the Probe on Plate itself.
        Assert.Same(probe, probe.partner);
        Assert.NotNull(plate.Find("Bolt"));
        var plain = world.Find("Plain")!;
        Assert.Equal(("red", true, "Cart"), (plain.Find("Body")!.GetComponent<MeshRenderer>()!.Material!.Name, plain.Find("Body/Wheel")!.ActiveSelf,
            plain.Find("Sign")!.GetComponent<UiText>()!.Text));
    }

    /// <summary>
    /// Checks the scatter rules one by one: count, area, avoided rectangles, spacing, tag, height,
    /// turning and repeatability by seed.
    /// </summary>
    [Fact]
    public void A_scatter_places_its_copies_apart_inside_the_area_and_outside_what_it_avoids_the_same_on_every_load()
    {
        // SEED is a bare word that must be replaced by a number before the text is valid JSON.
        // That lets scenes A and B differ in nothing but the seed.
        const string Belt = """
            { "name": "Belt", "tag": "Trees", "pos": [100, 0, 0], "generate": { "scatter": {
                "prefab": ["tree-round", "tree-pine"], "count": 40, "area": [60, 20], "seed": SEED, "minSpacing": 2.5, "yaw": true,
                "avoid": [[0, 0, 10, 30], [20, 5, 6, 6]] } } }
            """;
        using var content = new TempContent()
            .Prefab("tree-round", """{ "name": "Tree", "pos": [0, 0.5, 0], "rot": [5, 0, 0] }""")
            .Prefab("tree-pine", """{ "name": "Pine" }""")
            .Scene("A", $$"""{ "objects": [ {{Belt.Replace("SEED", "7")}} ] }""")
            .Scene("B", $$"""{ "objects": [ {{Belt.Replace("SEED", "8")}} ] }""");

        // Every call loads the scene again, which is what makes the repeatability check further
        // down a comparison of two separate loads.
        SceneObject[] Trees(string scene) => content.Load(scene).Find("Belt")!.Children.ToArray();
        var trees = Trees("A");

        Assert.Equal(40, trees.Length);
        // Strips the index suffix from each name and turns a wrong suffix into "?". What remains
        // must be exactly the two prefab names, so this proves correct numbering and that both
        // prefabs were used.
        Assert.Equal(trees.Select((t, i) => t.Name.EndsWith($"_{i}") ? t.Name[..^($"_{i}".Length)] : "?").Distinct().Order(), ["tree-pine", "tree-round"]);
        foreach (var tree in trees)
        {
            var p = tree.LocalPosition;
            // The area is centred on the generator, so 60 by 20 gives X from -30 to 30 and Z from
            // -10 to 10. The positions are local, so Belt's own X of 100 plays no part.
            Assert.InRange(p.X, -30f, 30f);
            Assert.InRange(p.Z, -10f, 10f);
            // An avoided rectangle is centre X, centre Z, width, depth. This one reaches 15 either
            // way in Z, beyond the area's 10, so testing X alone is enough.
            Assert.False(MathF.Abs(p.X) <= 5f, $"{tree.Name} stands in the first avoided rectangle");
            Assert.False(MathF.Abs(p.X - 20f) <= 3f && MathF.Abs(p.Z - 5f) <= 3f, $"{tree.Name} stands in the second avoided rectangle");
            // Spacing is measured on the ground plane only. Including Y would let the 0.5 height
            // difference between the two prefabs count towards the distance.
            Assert.All(trees.Where(o => o != tree), o => Assert.True(Vector2.Distance(new(p.X, p.Z), new(o.LocalPosition.X, o.LocalPosition.Z)) >= 2.5f));
            Assert.Equal("Trees", tree.Tag);
            // Scattering chooses X and Z, and the height stays the one in each prefab: 0.5 for the
            // round tree, 0 for the pine.
            Assert.Equal(tree.Name.StartsWith("tree-round") ? 0.5f : 0f, p.Y);
        }
        // More than one distinct rounded yaw shows that the copies are really turned; one shared
        // angle would fail.
        Assert.True(trees.Select(t => MathF.Round(Euler.FromQuaternion(t.LocalRotation).Y)).Distinct().Count() > 1);
        // The comparison is exact, with no tolerance, so the same seed must reproduce names,
        // positions and rotations bit for bit in the same order.
        Assert.Equal(trees.Select(t => (t.Name, t.LocalPosition, t.LocalRotation)), Trees("A").Select(t => (t.Name, t.LocalPosition, t.LocalRotation)));
        Assert.NotEqual(trees.Select(t => t.LocalPosition), Trees("B").Select(t => t.LocalPosition));
    }

    [Fact]
    public void An_included_file_is_one_object_whose_own_references_and_scene_references_resolve()
    {
        using var content = new TempContent()
            .Extra("levels/one.json", """
                { "name": "Level", "active": false, "children": [ { "name": "Start", "pos": [1, 0, 2] } ],
                  "components": [ { "type": "Probe", "panel": "@~/Start", "partner": "@Hub" } ] }
                """)
            .Scene("S", """
                { "objects": [
                  { "name": "Hub", "components": [ { "type": "Probe" } ] },
                  { "include": "levels/one.json", "name": "Level1", "active": true } ] }
                """);

        var world = content.Load("S");
        var probe = world.Find("Level1")!.GetComponent<Probe>()!;

        Assert.Same(world.Find("Level1/Start"), probe.panel);
        Assert.Same(world.Find("Hub")!.GetComponent<Probe>(), probe.partner);
    }

    /// <summary>
    /// None of the three files is created. The .txt path is still reported with the folder message
    /// rather than "no file", so the form of the path is judged before the disk is consulted.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "below the content folder")]
    [InlineData("levels/missing.json", "no file")]
    [InlineData("levels/one.txt", "below the content folder")]
    public void An_include_outside_the_content_folder_or_missing_is_refused_with_its_place(string path, string message)
    {
        using var content = new TempContent()
            .Scene("S", $$"""
                { "objects": [
                  { "include": "{{path}}" } ] }
                """);

        var e = Assert.Throws<Furrow.Engine.Scenes.Files.SceneFileException>(() => content.Loader.Validate("scenes/S.scene.json"));
        Assert.Contains(message, e.Message);
        Assert.Equal(2, e.Line);
    }

    /// <summary>
    /// With two copies, a reference that resolved once for the whole prefab, or to the first match
    /// in the scene, would be right for one lamp and wrong for the other.
    /// </summary>
    [Fact]
    public void References_inside_a_prefab_point_into_each_copy()
    {
        using var content = new TempContent()
            .Prefab("lamp", """
                { "name": "Lamp", "components": [ { "type": "Probe", "partner": "@~", "caption": "@~/Bulb" } ],
                  "children": [ { "name": "Bulb", "text": {} } ] }
                """)
            .Scene("S", """{ "objects": [ { "name": "Row", "generate": { "row": { "prefab": "lamp", "count": 2 } } } ] }""");

        var world = content.Load("S");

        foreach (var lamp in world.Find("Row")!.Children)
        {
            var probe = lamp.GetComponent<Probe>()!;
            Assert.Same(probe, probe.partner);
            Assert.Same(lamp.Find("Bulb")!.GetComponent<UiText>(), probe.caption);
        }
    }

    [Fact]
    public void Buttons_and_sliders_call_the_bound_operations()
    {
        using var content = new TempContent().Scene("S", """
            { "objects": [
              { "name": "Canvas", "canvas": {}, "children": [
                { "name": "Play", "ui": { "anchor": "center", "rect": [0, 40, 320, 72] },
                  "button": { "back": true, "onClick": [ { "target": "@Menu", "call": "Press" }, { "target": "@Menu", "call": "Choose", "arg": "play" } ] } },
                { "name": "Music", "slider": { "min": 0, "max": 2, "value": 1.5,
                  "onChanged": [ { "target": "@Menu", "call": "SetVolume" }, { "target": "@Menu", "call": "Press" } ] } } ] },
              { "name": "Menu", "components": [ { "type": "Probe" } ] } ] }
            """);

        var world = content.Load("S");
        var menu = world.Find("Menu")!.GetComponent<Probe>()!;
        var button = world.Find("Canvas/Play")!.GetComponent<UiButton>()!;
        var slider = world.Find("Canvas/Music")!.GetComponent<UiSlider>()!;

        // Loading set the slider to 1.5, and the log is still empty: the initial value does not
        // raise onChanged.
        Assert.Empty(menu.Log);
        Assert.Equal(1.5f, slider.Value);
        Assert.True(button.IsBack);
        button.Click();
        slider.Value = 0.5f;

        // The bindings of one event run in their listed order. The click gives "press" and "choose
        // play", and the slider change gives the final "press"; SetVolume leaves no log entry, so
        // its effect is read from Volume.
        Assert.Equal(["press", "choose play", "press"], menu.Log);
        Assert.Equal(0.5f, menu.Volume);
        var rect = world.Find("Canvas/Play")!.GetComponent<UiRect>()!;
        Assert.Equal((new Vector2(0, 40), new Vector2(320, 72), new Vector2(0.5f, 0.5f)), (rect.Offset, rect.Size, rect.AnchorMin));
    }

    /// <summary>
    /// Covers the keys that stand for built-in components, such as "mesh", "audio" or "body", as
    /// opposed to entries in the "components" list.
    /// </summary>
    [Fact]
    public void Short_forms_set_the_engine_components()
    {
        using var content = new TempContent().Materials("""{ "grass": { "color": "#4a8c3a" } }""").Scene("S", """
            { "objects": [
              { "name": "Ground", "meshes": [ { "shape": "plane", "material": "grass", "size": [200, 1, 200], "castShadows": false },
                                              { "shape": "sphere", "color": "#ff000080", "offset": [0, 1, 0] } ] },
              { "name": "Cam", "camera": { "fov": 45, "depth": 2, "far": 300 } },
              { "name": "Music", "audio": { "clip": "menu-music", "loop": true, "volume": 0.5, "playOnAwake": false } },
              { "name": "Patch", "collider": { "center": [0, 0.5, 0], "size": [2, 1, 2], "trigger": true }, "body": { "kinematic": true, "mass": 3 } },
              { "name": "Label", "ui": { "anchor": "stretch" }, "text": { "text": "Hi", "size": 40, "align": "left", "color": "#000000" },
                "image": { "color": "#00000080", "sprite": "round", "raycast": false } },
              { "name": "Car", "animator": { "default": "drive", "clips": { "drive": { "loop": false, "keys": [ { "t": 0, "pos": [0, 0, 0] }, { "t": 1, "pos": [0, 0, 10] } ] } } } } ] }
            """);

        var world = content.Load("S");

        var meshes = world.Find("Ground")!.Components.OfType<MeshRenderer>().ToList();
        Assert.Equal((Shape.Plane, "grass", false), (meshes[0].Shape, meshes[0].Material!.Name, meshes[0].CastShadows));
        // The second mesh gives a colour instead of a material name and still ends up with a
        // material. Its alpha byte 80 is 128 / 255, about 0.502, which is why an exact comparison
        // with 0.5 would fail.
        Assert.Equal((Shape.Sphere, 0.5f, new Vector3(0, 1, 0)), (meshes[1].Shape, meshes[1].Material!.Color.A, meshes[1].Offset), new ToleranceComparer());
        var cam = world.Find("Cam")!.GetComponent<Camera>()!;
        Assert.Equal((45f, 2f, 300f), (cam.FieldOfView, cam.Depth, cam.Far));
        var audio = world.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.Equal(("menu-music", true, 0.5f, false, false), (audio.Clip, audio.Loop, audio.Volume, audio.PlayOnAwake, audio.IsPlaying));
        var patch = world.Find("Patch")!;
        Assert.True(patch.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(2, 1, 2), patch.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((true, 3f), (patch.GetComponent<Rigidbody>()!.IsKinematic, patch.GetComponent<Rigidbody>()!.Mass));
        var label = world.Find("Label")!;
        Assert.Equal(("Hi", 40f, TextAlign.Left), (label.GetComponent<UiText>()!.Text, label.GetComponent<UiText>()!.FontSize, label.GetComponent<UiText>()!.Align));
        Assert.Equal(("round", false), (label.GetComponent<UiImage>()!.Sprite, label.GetComponent<UiImage>()!.RaycastTarget));
        Assert.Equal(new Vector2(1, 1), label.GetComponent<UiRect>()!.AnchorMax);

        // The run lasts as long as the clip, so the car should be at the last key, Z = 10. Since
        // the clip does not loop, reaching the end must not send it back to the start.
        world.Run(1f);
        var car = world.Find("Car")!;
        Assert.Equal("drive", car.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(10f, car.LocalPosition.Z, 3);
    }

    /// <summary>
    /// Loads a scene with its own render block and then one without, in the same world, to show
    /// that settings from the first do not carry over.
    /// </summary>
    [Fact]
    public void Each_load_starts_from_the_default_sky_and_applies_its_own()
    {
        using var content = new TempContent()
            .Scene("Dusk", """{ "render": { "sky": "#ff8000", "fogEnd": 90, "sun": [0, -2, 0] }, "objects": [] }""")
            .Scene("Plain", """{ "objects": [] }""");
        // The expected values come from a fresh RenderSettings, so changing an engine default does
        // not break this test.
        var defaults = new RenderSettings();

        var world = content.Load("Dusk");
        // The sun is given with length 2 and read back with length 1: the direction is normalized
        // on loading.
        Assert.Equal((Color.FromHex("#ff8000"), 90f, new Vector3(0, -1, 0)), (world.Render.Skybox.Color, world.Render.FogEnd, world.Render.SunDirection));

        world.Scenes.Load("Plain");
        // One step runs before the check, so the test does not require the new scene to be in
        // place as soon as Load returns.
        world.Step(1f / 60f);
        Assert.Equal((defaults.Skybox.Color, defaults.FogEnd, defaults.SunDirection), (world.Render.Skybox.Color, world.Render.FogEnd, world.Render.SunDirection));
    }

    /// <summary>
    /// Instantiate has to build the children and resolve references before it wakes the copy. A
    /// copy made this way keeps the prefab's name without an index.
    /// </summary>
    [Fact]
    public void A_prefab_copied_at_run_time_is_complete_before_it_wakes()
    {
        using var content = new TempContent().Prefab("lamp", """
            { "name": "Lamp", "components": [ { "type": "Probe", "panel": "@~/Bulb" } ], "children": [ { "name": "Bulb" } ] }
            """).Scene("S", """{ "objects": [ { "name": "Holder" } ] }""");
        var world = content.Load("S");

        var lamp = content.Loader.Instantiate(world, "lamp", world.Find("Holder"));

        Assert.Same(world.Find("Holder/Lamp"), lamp);
        Assert.Same(lamp.Find("Bulb"), lamp.GetComponent<Probe>()!.PanelSeenInAwake);
    }

    /// <summary>
    /// Guards against a nested wake-up disturbing the outer one: the copy must wake fully, and
    /// Later, which follows the spawning object in the file, must still get its turn.
    /// </summary>
    [Fact]
    public void A_prefab_copied_while_a_scene_wakes_leaves_the_rest_of_the_scene_waking()
    {
        using var content = new TempContent().Prefab("lamp", """
            { "name": "Lamp", "components": [ { "type": "Probe", "panel": "@~" } ] }
            """).Scene("S", """
            { "objects": [
              { "name": "Spawn", "components": [ { "type": "Spawner", "prefab": "lamp" } ] },
              { "name": "Later", "components": [ { "type": "Probe", "panel": "@Spawn" } ] } ] }
            """);
        // Set on the type because the Spawner instance is created from the scene file. It has to
        // come before Load, since the copy already exists when Load returns.
        Spawner.Loader = content.Loader;

        var world = content.Load("S");

        var copy = world.Find("Spawn/Lamp")!;
        Assert.Same(copy, copy.GetComponent<Probe>()!.PanelSeenInAwake);
        Assert.Same(world.Find("Spawn"), world.Find("Later")!.GetComponent<Probe>()!.PanelSeenInAwake);
    }

    [Fact]
    public void Every_file_of_a_folder_is_checked()
    {
        using var content = new TempContent()
            .Prefab("a", """{ "name": "A" }""")
            .Scene("One", """{ "objects": [ { "prefab": "a" } ] }""")
            .Scene("Two", """{ "objects": [] }""");

        // Paths are relative to the content folder, with scenes listed before prefabs.
        Assert.Equal(["scenes/One.scene.json", "scenes/Two.scene.json", "prefabs/a.prefab.json"], content.Loader.LoadAll());

        // No scene uses this prefab, yet its unknown material must be reported, so prefabs are
        // checked in their own right. It is added after the first LoadAll, so the second call must
        // look at the folder again.
        content.Prefab("b", """{ "name": "B", "mesh": { "material": "none" } }""");
        var e = Assert.Throws<Furrow.Engine.Scenes.Files.SceneFileException>(() => content.Loader.LoadAll());
        // The path in the exception starts with "content/", unlike those LoadAll returns.
        Assert.Equal("content/prefabs/b.prefab.json", e.FilePath);
    }

    /// <summary>
    /// Compares the shape exactly, the alpha to within 0.01 and the offset to within 0.0001, so one
    /// tuple assertion can hold both exact and rounded values.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(Shape, float, Vector3)>
    {
        public bool Equals((Shape, float, Vector3) a, (Shape, float, Vector3) b) =>
            a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 0.01f && Vector3.Distance(a.Item3, b.Item3) < 1e-4f;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance there is no
        /// simple way to derive one from the numbers, so a constant keeps that rule.
        /// </summary>
        public int GetHashCode((Shape, float, Vector3) obj) => 0;
    }
}
