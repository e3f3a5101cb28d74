/*
 * Writes small scene and prefab files into a temporary content folder, has a loader validate them,
 * and checks the SceneFileException that comes back. Two tables splice one faulty line into a
 * fixed template, so the template decides the line number and a row needs to give just the line,
 * its JSON path and part of the problem text. The other tests cover what such a line cannot show:
 * line endings, faults inside prefabs, prefabs that loop, asset names, paths that leave the
 * folder, and a failed background load. The last one needs no files and checks the component
 * registry alone.
 */
using System.Reflection;
using System.Reflection.Emit;
using Furrow.Engine.Scenes.Files;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>Every kind of broken scene file is refused with the file, the JSON path and the line of the fault.</summary>
public sealed class SceneFileErrorTests
{
    // The faulty line of each case is line 6 of this file.
    private static string SceneWith(string line) => $$"""
        {
          "objects": [
            { "name": "Other" },
            { "name": "Canvas", "canvas": {}, "children": [ { "name": "Panel", "text": {} } ] },
            { "name": "Thing",
              {{line}}
            }
          ]
        }
        """;

    /// <summary>
    /// Each row holds a name, the faulty line, the JSON path expected and a piece of the problem
    /// text. The line lands in "Thing", the third object, so the paths begin with $.objects[2]. It
    /// must stay a single line and break in one place only, since the first fault found is the one
    /// compared. The numeric rows are valid JSON that the target type cannot hold: 1e12 is whole
    /// but too big for an int, and 1e39 is beyond a float's 3.4e38. In the malformed row a comma is
    /// missing after "A", and the path names the last property read.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        { "unknown type", """ "components": [ { "type": "Nope" } ] """, "$.objects[2].components[0].type", "unknown component type 'Nope'" },
        { "unknown field", """ "components": [ { "type": "Probe", "sped": 2 } ] """, "$.objects[2].components[0].sped", "Probe has no public field or settable property 'sped'" },
        { "text for a number", """ "components": [ { "type": "Probe", "speed": "fast" } ] """, "$.objects[2].components[0].speed", "expected a number" },
        { "fraction for a whole number", """ "components": [ { "type": "Probe", "count": 1.5 } ] """, "$.objects[2].components[0].count", "expected a whole number" },
        { "unknown enum name", """ "components": [ { "type": "Probe", "shape": "Blob" } ] """, "$.objects[2].components[0].shape", "expected one of Box" },
        { "short vector", """ "pos": [1, 2] """, "$.objects[2].pos", "[x, y, z]" },
        { "bad colour", """ "components": [ { "type": "Probe", "tint": "#12345" } ] """, "$.objects[2].components[0].tint", "#rrggbb" },
        { "bad reference", """ "components": [ { "type": "Probe", "panel": "@Canvas/Panell" } ] """, "$.objects[2].components[0].panel", "no object at 'Canvas/Panell'" },
        { "reference without a path mark", """ "components": [ { "type": "Probe", "panel": "Canvas/Panel" } ] """, "$.objects[2].components[0].panel", "\"@Path/To/Object\"" },
        { "object without the component", """ "components": [ { "type": "Probe", "caption": "@Other" } ] """, "$.objects[2].components[0].caption", "the object 'Other' has no UiText" },
        { "bad reference in a list", """ "components": [ { "type": "Probe", "items": ["@Other", "@Ghost"] } ] """, "$.objects[2].components[0].items[1]", "no object at 'Ghost'" },
        { "unknown operation", """ "components": [ { "type": "Probe" } ], "button": { "onClick": [ { "target": "@Thing", "call": "Presss" } ] } """, "$.objects[2].button.onClick[0].call", "public operation Presss()" },
        { "operation without a text argument", """ "components": [ { "type": "Probe" } ], "button": { "onClick": [ { "target": "@Thing", "call": "Press", "arg": "x" } ] } """, "$.objects[2].button.onClick[0].call", "Press(string)" },
        { "binding to a missing object", """ "button": { "onClick": [ { "target": "@Nobody", "call": "Press" } ] } """, "$.objects[2].button.onClick[0].target", "no object at 'Nobody'" },
        { "unknown prefab", """ "prefab": "crate-x" """, "$.objects[2].prefab", "unknown prefab 'crate-x'" },
        { "unknown material", """ "mesh": { "shape": "box", "material": "gras" } """, "$.objects[2].mesh.material", "unknown material 'gras'" },
        { "unknown material in a field", """ "components": [ { "type": "Probe", "paint": "$gras" } ] """, "$.objects[2].components[0].paint", "unknown material 'gras'" },
        { "unknown short-form key", """ "text": { "txt": "hi" } """, "$.objects[2].text.txt", "unknown key 'txt'" },
        { "unknown object key", """ "postion": [0, 0, 0] """, "$.objects[2].postion", "unknown key 'postion'" },
        { "unknown anchor", """ "ui": { "anchor": "middle" } """, "$.objects[2].ui.anchor", "unknown anchor 'middle'" },
        { "malformed JSON", """ "tag": "A" "active": true """, "$.objects[2].tag", "malformed JSON" },
        { "number out of range", """ "components": [ { "type": "Probe", "count": 1e12 } ] """, "$.objects[2].components[0].count", "out of range" },
        { "position beyond float range", """ "pos": [0, 1e39, 0] """, "$.objects[2].pos[1]", "beyond the range" },
        { "float field beyond float range", """ "components": [ { "type": "Probe", "speed": -1e308 } ] """, "$.objects[2].components[0].speed", "beyond the range" },
        { "mass beyond float range", """ "body": { "mass": 1e39 } """, "$.objects[2].body.mass", "beyond the range" },
        { "empty step below self", """ "components": [ { "type": "Probe", "panel": "@~/" } ] """, "$.objects[2].components[0].panel", "no empty step" },
        { "empty step in a path", """ "components": [ { "type": "Probe", "panel": "@Canvas//Panel" } ] """, "$.objects[2].components[0].panel", "no empty step" },
        { "empty step at the end", """ "components": [ { "type": "Probe", "panel": "@Canvas/" } ] """, "$.objects[2].components[0].panel", "no empty step" },
        { "prefab outside the prefab folder", """ "prefab": "../../y" """, "$.objects[2].prefab", "named by its file name" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_names_file_path_and_line(string name, string line, string jsonPath, string problem)
    {
        // The using declaration disposes the temporary content when the test ends, also when an
        // assertion fails.
        using var content = new TempContent().Scene("Case", SceneWith(line));

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate("scenes/Case.scene.json"));

        // The path is given from "content/" with forward slashes, not as the temporary folder's
        // real path, so the expected text is the same on every machine.
        Assert.Equal("content/scenes/Case.scene.json", e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Equal(6, e.Line);
        Assert.True(e.Problem.Contains(problem, StringComparison.Ordinal), $"{name}: '{problem}' is not in '{e.Problem}'");
        // The message reads file:line, then the path, then the problem, and the next check holds
        // it to a single line of text.
        Assert.StartsWith($"content/scenes/Case.scene.json:6 {jsonPath}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("\n", false)]
    [InlineData("\r\n", false)]
    [InlineData("\r\n", true)]
    public void Lines_are_counted_the_same_with_any_line_ending_and_a_byte_order_mark(string newline, bool byteOrderMark)
    {
        using var content = new TempContent();
        // The fault, a number where a name belongs, sits on the third line. A carriage return with
        // its line feed must count as one line end; counted as two, the fault would be reported
        // further down.
        var text = string.Join(newline, "{", "  \"objects\": [", "    { \"name\": 5 } ] }");
        var path = Path.Combine(content.Root, "scenes", "Ends.scene.json");
        // With true the encoding writes a byte order mark ahead of the first brace, which must
        // neither upset the parser nor shift the count.
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(byteOrderMark));

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate(path));

        Assert.Equal(("$.objects[0].name", 3), (e.JsonPath, e.Line));
    }

    /// <summary>
    /// These lines go into an object that copies the "crate" prefab, a Crate with one child, Lid.
    /// Path steps with a slash or no text are quoted in brackets, while a plain one such as Lid
    /// follows a dot. The row of 30000 is under the limit of 50000 by copies, but each copy is two
    /// objects, which makes 60000. A step of 3e38 is refused as a value by itself; a step of 60000
    /// is let through there, and the fault falls on the whole row because the copies' positions go
    /// too far.
    /// </summary>
    public static TheoryData<string, string, string> CopyCases() => new()
    {
        { """ "override": { "Lid/Knob": { "active": false } } """, "$.objects[0].override['Lid/Knob']", "no object at 'Lid/Knob' in the copy 'Crate'" },
        { """ "override": { "": { "active": false } } """, "$.objects[0].override['']", "names an object below the copy" },
        { """ "override": { "Lid": { "prefab": "crate" } } """, "$.objects[0].override.Lid.prefab", "unknown key 'prefab' in an override" },
        { """ "override": { "Lid": { "mesh": { "colour": "#fff" } } } """, "$.objects[0].override.Lid.mesh.colour", "unknown key 'colour'" },
        { """ "mesh": { "color": "#ff0000", "material": "wood" } """, "$.objects[0].mesh.color", "either \"material\" or \"color\"" },
        { """ "generate": { "scatter": { "prefab": "crate", "count": 50, "area": [4, 4], "minSpacing": 2 } } """, "$.objects[0].generate.scatter", "found room for only" },
        { """ "generate": { "scatter": { "prefab": ["crate", "crat"], "count": 2, "area": [4, 4] } } """, "$.objects[0].generate.scatter.prefab[1]", "unknown prefab 'crat'" },
        { """ "generate": { "scatter": { "prefab": "crate", "count": 2 } } """, "$.objects[0].generate.scatter", "needs an \"area\"" },
        { """ "generate": { "scatter": { "prefab": "crate", "count": 2, "area": [4, 4], "avoid": [[0, 0, 1]] } } """, "$.objects[0].generate.scatter.avoid[0]", "[x, z, width, depth]" },
        { """ "generate": { "grid": { "prefab": "crate", "rows": 100000, "cols": 100000 } } """, "$.objects[0].generate.grid", "more than 50000 objects" },
        { """ "generate": { "row": { "prefab": "crate", "count": 30000 } } """, "$.objects[0].generate.row.prefab", "more than 50000 objects" },
        { """ "generate": { "row": { "prefab": "crate", "count": 3, "step": [3e38, 0, 0] } } """, "$.objects[0].generate.row.step[0]", "beyond the range of positions" },
        { """ "generate": { "row": { "prefab": "crate", "count": 3, "step": [60000, 0, 0] } } """, "$.objects[0].generate.row", "beyond the range of positions" },
        { """ "generate": { "scatter": { "prefab": ["crate", "../x"], "count": 2, "area": [4, 4] } } """, "$.objects[0].generate.scatter.prefab[1]", "named by its file name" },
    };

    [Theory]
    [MemberData(nameof(CopyCases))]
    public void A_broken_change_to_a_copy_names_file_path_and_line(string line, string jsonPath, string problem)
    {
        // The scene defines "wood" so that the row giving both a material and a color fails for
        // the clash, not for an unknown material. The spliced line is the third line of the scene.
        using var content = new TempContent()
            .Prefab("crate", """{ "name": "Crate", "mesh": { "shape": "box" }, "children": [ { "name": "Lid" } ] }""")
            .Scene("Case", $$"""
                { "materials": { "wood": { "color": "#8a5a32" } },
                  "objects": [ { "prefab": "crate",
                    {{line}}
                  } ] }
                """);

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate("scenes/Case.scene.json"));

        Assert.Equal(("content/scenes/Case.scene.json", jsonPath, 3), (e.FilePath, e.JsonPath, e.Line));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_fault_inside_a_prefab_names_the_prefab_file()
    {
        // The scene itself is sound; the fault is in the prefab it copies. So the file, the line
        // and the path must all be the prefab's own, with the path starting at the prefab's root
        // and not at $.objects[0].
        using var content = new TempContent()
            .Prefab("crate", """
                { "name": "Crate",
                  "components": [ { "type": "Probe", "speed": true } ] }
                """)
            .Scene("Yard", """{ "objects": [ { "prefab": "crate" } ] }""");

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate("scenes/Yard.scene.json"));

        Assert.Equal("content/prefabs/crate.prefab.json", e.FilePath);
        Assert.Equal("$.components[0].speed", e.JsonPath);
        Assert.Equal(2, e.Line);
    }

    /// <summary>
    /// The three rows close the loop in different ways: the prefab builds on itself, holds itself
    /// as a child, or generates copies of itself. Each must end in a refusal that spells out the
    /// chain, not in endless expansion.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Loop", "prefab": "loop" }""")]
    [InlineData("""{ "name": "Loop", "children": [ { "prefab": "loop" } ] }""")]
    [InlineData("""{ "name": "Loop", "generate": { "row": { "prefab": "loop", "count": 2 } } }""")]
    public void A_prefab_that_contains_itself_is_refused(string prefab)
    {
        using var content = new TempContent().Prefab("loop", prefab).Scene("S", """{ "objects": [ { "prefab": "loop" } ] }""");

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate("scenes/S.scene.json"));

        Assert.Contains("contains itself (loop -> loop)", e.Message);
    }

    /// <summary>
    /// Rows with a null path and problem must pass; an empty sprite name is among them. The "odd"
    /// row closes the Thing object early and opens a second one, which the template's own brace
    /// then closes. Its fault is reported at the material's definition, not at the mesh that uses
    /// it.
    /// </summary>
    [Theory]
    [InlineData(""" "image": { "sprite": "lok" } """, "$.objects[0].image.sprite", "unknown sprite 'lok' (known: lock, round)")]
    [InlineData(""" "components": [ { "type": "UiImage", "Sprite": "lok" } ] """, "$.objects[0].components[0].Sprite", "unknown sprite 'lok' (known: lock, round)")]
    [InlineData(""" "audio": { "clip": "hron" } """, "$.objects[0].audio.clip", "unknown sound clip 'hron' (known: horn)")]
    [InlineData(""" "mesh": { "material": "plain" } }, { "name": "Odd", "mesh": { "material": "odd" } """, "$.materials.odd.pattern", "unknown pattern 'strips' (known: stripes)")]
    [InlineData(""" "image": { "sprite": "" }, "audio": { "clip": "horn" }, "mesh": { "material": "plain" } """, null, null)]
    public void A_picture_clip_or_pattern_the_window_lacks_is_refused(string line, string? jsonPath, string? problem)
    {
        // The odd material is only there when a case names it: materials are read whether used or not.
        var materials = line.Contains("\"odd\"") ? """ "odd": { "pattern": "strips" }, """ : "";
        using var content = new TempContent().Scene("Case", $$"""
            { "materials": { {{materials}} "plain": { "pattern": "stripes" } },
              "objects": [ { "name": "Thing", {{line}} } ] }
            """);
        // A second loader reads the same folder with the same component registry, but is also
        // given the names of sprites, clips and patterns that exist. The sprites are listed as "",
        // round, lock, while the message expects "lock, round": sorted, and without the empty
        // name.
        var loader = new SceneFileLoader(content.Root, content.Loader.Registry) { Assets = new AssetNames(["", "round", "lock"], ["horn"], ["stripes"]) };

        // Record.Exception returns null when nothing is thrown, so accepted and refused rows can
        // share one test body.
        var e = Record.Exception(() => loader.Validate("scenes/Case.scene.json"));

        if (problem == null)
        {
            Assert.Null(e);
            return;
        }
        var refusal = Assert.IsType<SceneFileException>(e);
        Assert.Equal((jsonPath, problem), (refusal.JsonPath, refusal.Problem));
    }

    [Theory]
    [InlineData("scenes/../../outside.scene.json", "outside the content folder")]
    [InlineData("../outside.scene.json", "outside the content folder")]
    [InlineData("prefabs/../../outside.prefab.json", "a prefab is named by its file name")]
    public void A_scene_named_outside_the_content_folder_is_not_read(string path, string problem)
    {
        using var content = new TempContent();
        // Both files really exist one level above the content root, where the paths of the rows
        // lead. Without them a plain "not found" would be the outcome, and nothing would show that
        // the loader refuses to look there.
        File.WriteAllText(Path.Combine(content.Root, "..", "outside.scene.json"), """{ "objects": [ { "name": "Stray" } ] }""");
        File.WriteAllText(Path.Combine(content.Root, "..", "outside.prefab.json"), """{ "name": "Stray" }""");

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate(path));

        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// A missing file must come out as the same exception type as a faulty one, with the path in
    /// its "content/" form, so a caller has a single kind of error to handle.
    /// </summary>
    [Fact]
    public void A_missing_scene_file_is_a_scene_file_error()
    {
        using var content = new TempContent();

        var e = Assert.Throws<SceneFileException>(() => content.Loader.Validate("scenes/Nowhere.scene.json"));

        Assert.Equal("content/scenes/Nowhere.scene.json", e.FilePath);
    }

    [Fact]
    public void A_broken_background_load_keeps_the_scene_that_is_shown()
    {
        using var content = new TempContent()
            .Scene("A", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("B", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        var world = content.Load("A");

        // B names an unknown component type, so this load has to fail. The failure is kept in
        // op.Error and does not come out of Step, and A with its object stays in place.
        var op = world.Scenes.LoadInBackground("B");
        world.Step(1f / 60f);

        Assert.Equal("A", world.Scenes.ActiveScene?.Name);
        Assert.NotNull(world.Find("Keep"));
        Assert.IsType<SceneFileException>(op.Error);
    }

    /// <summary>
    /// The registry knows components by their bare class name. Clash.Canvas has a different
    /// namespace from the engine's Canvas, yet a scene file saying "Canvas" could mean either, so
    /// building the registry must fail.
    /// </summary>
    [Fact]
    public void Two_component_classes_of_one_name_are_refused_when_the_registry_is_built()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Clash"), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule("Clash").DefineType("Clash.Canvas", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type has to be finished here, before the registry looks through the assembly; until
        // then it is only a builder.
        type.CreateType();

        var e = Assert.Throws<InvalidOperationException>(() => new ComponentRegistry([typeof(World).Assembly, assembly]));

        Assert.Contains("'Canvas'", e.Message);
    }
}
