/*
 * Turns the short component keys of an object entry into planned components and the steps that
 * fill them. The work passes through three stages: AddSugar checks the keys and adds or finds the
 * component while objects are read; a queued field step converts the values once the whole file's
 * objects are known; the setters it leaves on the PlanComponent run in ScenePlan.Build, after the
 * objects are made. The Sugar table decides which keys a form takes and the order they apply in.
 * Keys that need more than one plain assignment go to the static handlers below, which check their
 * value in the second stage and touch the component only in the third.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// The short keys for engine components ("mesh", "text", "button"...): each maps its own keys to
/// properties of one engine component, with a few keys that need more than a plain value.
/// </summary>
internal sealed partial class ScenePlanner
{
    /// <summary>
    /// A handler runs in the field step, so it must raise its errors there, against the JSON item,
    /// and leave anything that touches the component to a setter. The planner is passed in because
    /// the table holding the handlers is static.
    /// </summary>
    private delegate void SpecialKey(ScenePlanner planner, JsonItem value, PlanComponent component, PlanNode node);

    /// <summary>A key of a short form: either the property it sets or a step of its own. Applied in this order.</summary>
    private sealed record SugarKey(string Key, string? Member = null, SpecialKey? Special = null);

    /// <summary>
    /// The keys are an array, not a dictionary, because their order carries meaning; Known is the
    /// same set of names for the unknown key check.
    /// </summary>
    private sealed record SugarForm(Type Type, SugarKey[] Keys)
    {
        public HashSet<string> Known { get; } = Keys.Select(k => k.Key).ToHashSet();
    }

    /// <summary>
    /// Order matters where keys overlap: "anchor" comes before "anchorMin", "anchorMax" and
    /// "pivot", and "rect" before "offset" and "size", so the narrower key wins. A slider's range
    /// is set before its value. A new form must also be listed in ObjectKeys, and in OverrideKeys
    /// if overrides may use it, or its key is refused before it gets here. Member names are plain
    /// strings looked up only when a file uses the key, so a misspelt one stays hidden until then.
    /// </summary>
    private static readonly Dictionary<string, SugarForm> Sugar = new()
    {
        ["mesh"] = new(typeof(MeshRenderer),
        [
            new("shape", "Shape"), new("material", Special: MeshMaterial), new("color", Special: MeshColor),
            new("size", "Size"), new("offset", "Offset"), new("castShadows", "CastShadows"),
        ]),
        ["canvas"] = new(typeof(Canvas),
            [new("sortOrder", "SortOrder"), new("referenceWidth", "ReferenceWidth"), new("referenceHeight", "ReferenceHeight")]),
        ["ui"] = new(typeof(UiRect),
        [
            new("anchor", Special: UiAnchor), new("anchorMin", "AnchorMin"), new("anchorMax", "AnchorMax"),
            new("rect", Special: UiRectangle), new("offset", "Offset"), new("size", "Size"), new("pivot", "Pivot"),
        ]),
        ["image"] = new(typeof(UiImage),
        [
            new("color", "Color"), new("sprite", "Sprite"), new("fill", "Fill"), new("rotation", "Rotation"),
            new("raycast", "RaycastTarget"), new("outline", "Outline"), new("enabled", "Enabled"),
        ]),
        ["text"] = new(typeof(UiText),
        [
            new("text", "Text"), new("size", "FontSize"), new("color", "Color"), new("align", "Align"),
            new("wrap", "Wrap"), new("shadow", "Shadow"), new("enabled", "Enabled"),
        ]),
        ["button"] = new(typeof(UiButton),
            [new("back", "IsBack"), new("interactable", "Interactable"), new("navigable", "Navigable"), new("onClick", Special: ButtonClicks), new("enabled", "Enabled")]),
        ["slider"] = new(typeof(UiSlider),
        [
            new("min", "Min"), new("max", "Max"), new("value", Special: SliderValue), new("interactable", "Interactable"), new("navigable", "Navigable"),
            new("readout", "Readout"), new("onChanged", Special: SliderChanges),
        ]),
        ["audio"] = new(typeof(AudioSource),
        [
            new("clip", "Clip"), new("loop", "Loop"), new("volume", "Volume"), new("pitch", "Pitch"),
            new("playOnAwake", "PlayOnAwake"), new("enabled", "Enabled"),
        ]),
        ["animator"] = new(typeof(Animator),
            [new("default", "DefaultState"), new("speed", "Speed"), new("clips", Special: AnimatorClips), new("enabled", "Enabled")]),
        ["camera"] = new(typeof(Camera),
            [new("fov", "FieldOfView"), new("near", "Near"), new("far", "Far"), new("depth", "Depth"), new("enabled", "Enabled")]),
        ["collider"] = new(typeof(BoxCollider),
            [new("center", "Center"), new("size", "Size"), new("trigger", "IsTrigger"), new("enabled", "Enabled")]),
        ["body"] = new(typeof(Rigidbody),
        [
            new("kinematic", "IsKinematic"), new("drag", "Drag"), new("angularDrag", "AngularDrag"), new("mass", "Mass"),
        ]),
    };

    /// <summary>A short form: a new component, or, with <paramref name="into"/>, more settings for one the object has.</summary>
    private void AddSugar(PlanNode node, string key, JsonItem body, PlanComponent? into = null)
    {
        var form = Sugar[key];
        ExpectKind(body, JsonKind.Object, $"the settings of \"{key}\"");
        CheckKeys(body, form.Known, key);
        // Both keys assign the renderer's Material, so one would silently replace the other. The
        // check covers one body only: an entry may give a "color" to a copy whose prefab gave a
        // "material", and the later setter wins.
        if (key == "mesh" && body.Has("material") && body["color"] is { } both)
            throw both.Error("give a mesh either \"material\" or \"color\", not both");
        var plan = into;
        // A component the copy already carries was counted when its prefab was read, so only a new
        // one counts towards the bound.
        if (plan == null)
        {
            CountComponent(body);
            plan = new PlanComponent(form.Type, body);
            node.Components.Add(plan);
        }
        // Deferred so that a value may refer to an object further down the file. Steps run in the
        // order queued, and a prefab's are queued before those of the entry that mentions it, so
        // the entry's values are assigned last and the prefab's other settings stay.
        _fieldSteps.Add(() =>
        {
            foreach (var sugarKey in form.Keys)
            {
                // An absent key adds no setter, which leaves the component's default or the
                // prefab's value alone.
                if (body[sugarKey.Key] is not { } value) continue;
                if (sugarKey.Special != null)
                {
                    sugarKey.Special(this, value, plan, node);
                    continue;
                }
                var member = MemberAccess.Find(form.Type, sugarKey.Member!)!;
                CheckAssetField(form.Type, sugarKey.Member!, value);
                // Conversion happens while planning; the function it returns is called at build
                // time, when the context can supply the objects made.
                var produce = Convert(value, member.Type, node);
                plan.Setters.Add((c, ctx) => member.Assign(c, produce(ctx)));
            }
        });
    }

    private static void MeshMaterial(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        // "$red" and "red" name the same material. The lookup comes after all objects are read, so
        // it also finds materials that prefab files brought in.
        var name = ExpectString(value).TrimStart('$');
        var material = planner.LookupMaterial(value, name);
        plan.Setters.Add((c, _) => ((MeshRenderer)c).Material = material);
    }

    /// <summary>A colour of its own for one mesh, for scenery that needs no shared material.</summary>
    private static void MeshColor(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        // The node's name is final by now, so a generated copy's material is called "tree_3", say,
        // rather than by the name in the prefab file. It is made once per plan, not once per
        // build.
        var material = new Material(node.Name, ReadColor(value));
        plan.Setters.Add((c, _) => ((MeshRenderer)c).Material = material);
    }

    /// <summary>
    /// Resolves the preset on a scratch UiRect while planning, so an unknown name is reported at
    /// its place in the file, and keeps just the three resulting values for the setter.
    /// </summary>
    private static void UiAnchor(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        var probe = new UiRect();
        try
        {
            probe.SetAnchor(ExpectString(value));
        }
        catch (ArgumentException)
        {
            throw value.Error($"unknown anchor '{value.Text}' (known: center, top-left, top, top-right, left, right, bottom-left, bottom, bottom-right, stretch, stretch-top, stretch-bottom, stretch-left, stretch-right)");
        }
        var (min, max, pivot) = (probe.AnchorMin, probe.AnchorMax, probe.Pivot);
        plan.Setters.Add((c, _) =>
        {
            var rect = (UiRect)c;
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = pivot;
        });
    }

    /// <summary>
    /// [10, 20, 200, 40] sets an offset of (10, 20) and a size of (200, 40). The list must hold
    /// exactly four numbers, each within the world limit.
    /// </summary>
    private static void UiRectangle(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        var f = ReadFloats(value, 4, "[x, y, width, height]");
        plan.Setters.Add((c, _) =>
        {
            var rect = (UiRect)c;
            rect.Offset = new Vector2(f[0], f[1]);
            rect.Size = new Vector2(f[2], f[3]);
        });
    }

    /// <summary>
    /// The bindings are checked while planning but made afresh in each build, from that build's own
    /// context. An empty list leaves the button with no clicks, even where the prefab had some.
    /// </summary>
    private static void ButtonClicks(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        var bindings = planner.ReadBindings(value, node, passesValue: false);
        // A mention's list replaces the prefab's rather than adding to it.
        plan.Setters.Add((c, ctx) =>
        {
            var clicks = ((UiButton)c).OnClick;
            clicks.Clear();
            foreach (var make in bindings) clicks.Add((UiBinding)make(ctx)!);
        });
    }

    /// <summary>
    /// Uses the setter that does not notify because, on a copy, the prefab's "onChanged" bindings
    /// are already in place when the entry's value is set.
    /// </summary>
    private static void SliderValue(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        var v = ExpectFloat(value);
        plan.Setters.Add((c, _) => ((UiSlider)c).SetValueWithoutNotify(v));
    }

    /// <summary>
    /// Replaces the list as ButtonClicks does, but asks for bindings that pass a value.
    /// </summary>
    private static void SliderChanges(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        var bindings = planner.ReadBindings(value, node, passesValue: true);
        plan.Setters.Add((c, ctx) =>
        {
            var changes = ((UiSlider)c).OnValueChanged;
            changes.Clear();
            foreach (var make in bindings) changes.Add((UiBinding)make(ctx)!);
        });
    }

    private List<Func<BuildContext, object?>> ReadBindings(JsonItem value, PlanNode node, bool passesValue)
    {
        ExpectKind(value, JsonKind.Array, "a list of bindings");
        // ToList makes the checks run now; left lazy, they would wait until the build and repeat
        // with each one.
        return value.Items.Select(b => Binding(b, node, passesValue)).ToList();
    }

    /// <summary>
    /// Reads every clip while planning and adds them at build. Unlike the binding lists, nothing is
    /// cleared first, so an entry's clips join those the prefab gave.
    /// </summary>
    private static void AnimatorClips(ScenePlanner planner, JsonItem value, PlanComponent plan, PlanNode node)
    {
        ExpectKind(value, JsonKind.Object, "an object of clips by name");
        var clips = new List<AnimationClip>();
        foreach (var (name, body) in value.Properties)
        {
            ExpectKind(body, JsonKind.Object, "a clip { \"loop\": false, \"keys\": [...] }");
            CheckKeys(body, ["loop", "keys"], "a clip");
            var loop = body["loop"] is { } l && ExpectBool(l);
            var keysItem = body["keys"] ?? throw body.Error("a clip needs \"keys\"");
            ExpectKind(keysItem, JsonKind.Array, "a list of keys");
            if (keysItem.Items.Count == 0) throw keysItem.Error($"clip '{name}' has no keys");
            var keys = new List<AnimationKey>();
            foreach (var key in keysItem.Items)
            {
                ExpectKind(key, JsonKind.Object, "a key { \"t\": 0, \"pos\": [x, y, z] }");
                CheckKeys(key, ["t", "pos", "euler", "scale"], "a clip key");
                var t = key["t"] is { } ti ? ExpectFloat(ti) : throw key.Error("a clip key needs \"t\"");
                // A part the key leaves out is passed as null, not zero: { "t": 0.5, "pos": [0, 1,
                // 0] } carries no rotation or scale. Keys keep the order of the file; nothing here
                // sorts them by time.
                keys.Add(new AnimationKey(t,
                    key["pos"] is { } p ? ReadVector3(p) : null,
                    key["euler"] is { } e ? ReadVector3(e) : null,
                    key["scale"] is { } s ? ReadVector3(s) : null));
            }
            clips.Add(new AnimationClip(name, keys, loop));
        }
        plan.Setters.Add((c, _) =>
        {
            foreach (var clip in clips) ((Animator)c).AddClip(clip);
        });
    }
}
