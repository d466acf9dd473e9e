/*
 * Writes small JSON templates, assets and scenes into a headless host's data folder, reads them
 * through an AssetFolder and checks the objects, copies and errors that come out. The constructor
 * lays out a lamp, a palette, a desk and a room that refer to one another; tests use them as they
 * are, write over them or add files. The nested classes at the end are what "$type" names in these
 * files. Many tests end by expecting LoadedCount to be 0, which shows that released and failed
 * loads leave no asset behind.
 */
using System.Runtime.CompilerServices;

namespace Lumwick.Platform.Tests;

public sealed class AuthoredDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Files are read when they are asked for, so a test may still write or replace them after the
    /// store is made.
    /// </summary>
    private readonly AssetFolder _store;

    public AuthoredDataTests()
    {
        _store = new(_host.DataFolder);
        // Covers the forms that a field can take. "watts" is a former name of the field now read
        // as "power", "." means the node itself and "./Bulb" a child of it. Neither the node nor
        // its file gives a name, so it is called lamp after the file.
        Write("lamp.template.json", """
            {
              "components": [{
                "$type": "Lamp", "watts": 40, "mode": "Blink", "tint": "#ff000080",
                "bulb": "./Bulb", "palette": "warm.asset.json",
                "shapes": [{ "$type": "Ring", "radius": 2, "around": "." }],
                "switched": [{ "target": ".", "method": "Dim", "argument": 0.5 }], "stock": { "Bulbs": 2 }
              }],
              "children": [{ "name": "Bulb", "position": [0, 1, 0] }]
            }
            """);
        // The sample points back at the lamp, which makes the two files refer to each other in a
        // circle.
        Write("warm.asset.json", """{ "$type": "Palette", "colours": [[1, 0, 0]], "sample": "lamp.template.json" }""");
        // ":Lamp" reaches a component of the placed node itself. It sets "power" where the lamp's
        // own file says "watts", and both end in one field.
        Write("desk.template.json", """
            { "children": [{ "template": "lamp.template.json", "overrides": { ":Lamp": { "power": 60 } } }] }
            """);
        // Override paths start at the placed desk: "lamp:Lamp" is a component of its child,
        // "lamp/Bulb" a node one deeper. The comment and the trailing comma test that both are
        // allowed.
        Write("room.scene.json", """
            { "nodes": [
              { "name": "a", "components": [{ "$type": "Recorder" }] }, // comments are allowed
              { "name": "b", "components": [{ "$type": "EarlyRecorder" }] },
              { "template": "desk.template.json", "rotation": [0, 90, 0],
                "overrides": { "lamp:Lamp": { "neighbour": "#a", "limits": { "max": 9 } }, "lamp/Bulb": { "active": false } } },
            ] }
            """);
    }

    /// <summary>A file read over a curve that shares its keys with others sets what it names and keeps the keys.</summary>
    [Fact]
    public void A_file_read_over_a_curve_of_shared_keys_keeps_its_keys()
    {
        var even = new EvenKeys();
        foreach (var value in new[] { 0.5f, 1, 1, 0.75f })
        {
            even.Add(new Keyframe(0, value));
        }

        // Two of the four keys are settled, so the curve is made from both kinds.
        even.Settle(2);
        var holder = new CurveHolder { curve = even.ToCurve() };
        var keys = even.ToCurve().keys;
        Write("wrap.asset.json", """{ "curve": { "postWrap": "Loop" } }""");
        // The file names just the wrap. Reading goes into the curve that is already there, so its
        // keys must stay.
        DataValue.Parse(_store.Open("wrap.asset.json")).ReadFieldsInto(holder);

        Assert.Equal(keys, holder.curve.keys);
        Assert.Equal(CurveWrap.Loop, holder.curve.postWrap);
    }

    public sealed class CurveHolder
    {
        public KeyframeCurve curve = new();
    }

    public interface IShape;

    public enum Mode
    {
        Steady,
        Blink,
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_loads_with_nested_templates_overrides_and_references_in_callback_order()
    {
        Scenes.Load(_store.Scene("room.scene.json"));
        // One frame of no length is enough for the start, frame and late callbacks to run.
        _host.Step(1, 0);

        // Loading and validation follow the file, a before b. Creating and enabling go together
        // for each component, and from there on b comes first, as its class runs early.
        Assert.Equal(
            "a.loaded b.loaded a.validated b.validated b.created b.enabled a.created a.enabled "
            + "b.start a.start b.frame a.frame b.late a.late",
            Recorder.Take());
        var lamp = SceneNode.Find("desk/lamp")!.GetComponent<Lamp>()!;
        // The desk's 60 wins over the lamp file's 40. The room sets just the maximum of the
        // limits, so the minimum of 1 from the field's initializer has to survive.
        Assert.Equal((60, Mode.Blink, 1, 9), (lamp.Power, lamp.mode, lamp.limits.min, lamp.limits.max));
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)lamp.tint);
        Assert.Same(SceneNode.Find("a")!.GetComponent<Recorder>(), lamp.neighbour);
        Assert.False(lamp.bulb!.Node.ActiveSelf);
        // Goes once round the circle of lamp and palette and must arrive at the same object, not
        // at a second load of it.
        Assert.Same(lamp.palette, lamp.palette!.sample!.palette);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_what_is_outside()
    {
        var template = _store.Load<Lamp>("lamp.template.json");
        var copy = template.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        // The callback's target "." has to mean the copy: its power drops from 40 to 20 while the
        // template keeps 40.
        copy.switched.Invoke();

        var ring = Assert.IsType<Ring>(Assert.Single(copy.shapes));
        Assert.NotSame(template.shapes[0], ring);
        // The ring's node now is the copy's, and its after-load step ran exactly once.
        Assert.Equal((2, copy.Node, 1), (ring.radius, ring.around, ring.Loads));
        // The bulb sits 1 above its lamp, and the copy was placed at x = 5.
        Assert.Equal(new Vector3(5, 1, 0), copy.bulb!.position);
        Assert.Same(template.palette, copy.palette);
        Assert.Equal((40, 20), (template.Power, copy.Power));
        // Other spellings of the key still find it, so the copied map kept the comparer that
        // ignores case.
        Assert.Equal((2, 2), (template.stock["bulbs"], copy.stock["BULBS"]));
        Assert.Equal((false, true), (template.IsActiveAndEnabled, copy.IsActiveAndEnabled));
    }

    [Fact]
    public void A_copy_is_made_by_the_constructor_for_copies_and_a_file_by_the_parameterless_one()
    {
        Write("keeper.template.json", """{ "components": [{ "$type": "Keeper", "tally": { "count": 3 } }] }""");
        var template = _store.Load<Keeper>("keeper.template.json");
        var copy = template.Instantiate();

        // The template and its nested tally were built by their public constructors, the copies by
        // the private ones that take a CopyTarget. The count of 3 still comes across, as fields
        // are copied after construction.
        Assert.Equal((true, true, false, false), (template.MadeInFull, template.tally!.MadeInFull, copy.MadeInFull, copy.tally!.MadeInFull));
        Assert.NotSame(template.tally, copy.tally);
        Assert.Equal((3, 3), (template.tally.count, copy.tally.count));

        // The base classes' constructors still ran on the copy.
        Assert.True(copy.IsActiveAndEnabled);
        Assert.Same(copy, copy.Node.GetComponent<Keeper>());
    }

    [Theory]
    [InlineData("ignore", 2f)]
    [InlineData("keep", 2f)]
    [InlineData("replace", 7f)]
    public void A_copy_leaves_an_owner_loaded_field_to_the_after_load_step(string mode, float radius)
    {
        // In "ignore" the step leaves the field alone, in "keep" it asks for the copied list, and
        // in "replace" it sets a ring of its own with radius 7.
        Write("rebuilder.template.json", $$"""
            { "components": [{ "$type": "Rebuilder", "mode": "{{mode}}", "rings": [{ "radius": 2, "around": "." }] }] }
            """);
        var template = _store.Load<Rebuilder>("rebuilder.template.json");
        var copy = template.Instantiate();

        // Read from a file, the field is filled before the after-load step; on a copy the step
        // finds it null.
        Assert.Equal((true, false), (template.HeldAtLoad, copy.HeldAtLoad));
        var ring = Assert.Single(copy.rings!);
        Assert.NotSame(template.rings![0], ring);
        Assert.Equal(radius, ring.radius);
        // Copied rings point to the copy's node and have loaded once, whether the step kept them
        // or never claimed them. The replacing ring was made by hand and has neither.
        if (mode != "replace")
            Assert.Equal((copy.Node, 1), (ring.around, ring.Loads));

        // What the step kept had finished loading when the step got it, as nested objects do before their owner.
        Assert.Equal(mode == "keep" ? 1 : -1, copy.LoadsWhenKept);
        Assert.Equal(mode != "ignore", copy.Claimed.IsLeft);
        // The claim is good for one use within the step: it throws when kept a second time, and
        // also when first kept after the step is over.
        if (copy.Claimed.IsLeft)
            Assert.Throws<InvalidOperationException>(() => copy.Claimed.Keep(null));

        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_claimed_field_whose_copy_fails_fails_the_whole_copy_as_a_field_copied_with_the_others_does()
    {
        // The template's part was never constructed; a copy constructs its own, and that throws.
        var keeper = new SceneNode("Keeper").AddComponent<FragileKeeper>();
        keeper.part = (Fragile)RuntimeHelpers.GetUninitializedObject(typeof(Fragile));

        // The failure reaches the caller of Instantiate and is not merely logged, so the log stays
        // empty.
        Assert.Equal("fragile", Assert.Throws<InvalidOperationException>(() => keeper.Instantiate()).Message);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_copied_map_of_plain_values_keeps_its_comparer_and_stands_apart()
    {
        var template = _store.Load<Lamp>("lamp.template.json");
        var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity);

        // Finds the existing entry through the comparer, so the value changes and the key keeps
        // its spelling "Bulbs".
        copy.stock["BULBS"] = 9;
        copy.stock["fuses"] = 1;

        Assert.Equal(2, template.stock["bulbs"]);
        Assert.Equal(["Bulbs"], template.stock.Keys);
        Assert.Equal([new("Bulbs", 9), new("fuses", 1)], copy.stock);
    }

    [Fact]
    public async Task An_asynchronous_copy_is_made_on_the_frame_thread_in_the_next_frame_unless_cancelled()
    {
        var template = _store.Load<Lamp>("lamp.template.json");
        using var cancel = new CancellationTokenSource();
        var (copied, dropped) = ((Task<Lamp>?)null, (Task<Lamp>?)null);
        // Both copies are asked for from another thread. Joining it makes sure that the requests
        // are in, and the two variables set, before the frame runs.
        var worker = new Thread(() => (copied, dropped) = (template.InstantiateAsync(), template.InstantiateAsync(token: cancel.Token)));
        worker.Start();
        worker.Join();
        // Cancelled before the frame in which the copy would be made, so the second task ends
        // cancelled and places nothing.
        cancel.Cancel();
        Assert.False(copied!.IsCompleted);

        _host.Step(1, 0);

        Assert.Equal((true, true), (copied.IsCompletedSuccessfully, dropped!.IsCanceled));
        Assert.True((await copied).IsActiveAndEnabled);
        // One root: the finished copy. The template is not among the scene's roots.
        Assert.Single(Scenes.Active.Roots);
    }

    [Fact]
    public void Keys_that_a_file_lists_in_any_order_are_put_in_order_of_time()
    {
        // All three lists name the later key first. Sorted, the curve rises from 0 to 10 and gives
        // 5 halfway. A quarter of the way from opaque red to transparent blue gives 0.75 red, 0.25
        // blue and an alpha of 0.75.
        Write("ramp.asset.json", """
            { "$type": "Ramp",
              "curve": { "keys": [{ "time": 1, "value": 10 }, { "time": 0, "value": 0 }] },
              "fade": { "colorKeys": [{ "color": "#0000ff", "time": 1 }, { "color": "#ff0000", "time": 0 }],
                        "alphaKeys": [{ "alpha": 0, "time": 1 }, { "alpha": 1, "time": 0 }] } }
            """);

        var ramp = _store.Load<Ramp>("ramp.asset.json");

        Assert.Equal(5, ramp.curve.Evaluate(0.5f), 4);
        Assert.True(ramp.fade.Evaluate(0.25f) == new Color(0.75f, 0, 0.25f, 0.75f), $"{ramp.fade.Evaluate(0.25f)}");
    }

    /// <summary>Keys that a file gives as null are none: the curve gives 0 and the gradient opaque white, as ones without keys.</summary>
    [Fact]
    public void Keys_that_a_file_gives_as_null_are_none()
    {
        Write("empty.asset.json", """
            { "$type": "Ramp", "curve": { "keys": null }, "fade": { "colorKeys": null, "alphaKeys": null } }
            """);

        var ramp = _store.Load<Ramp>("empty.asset.json");

        Assert.Equal((0, 0f), (ramp.curve.Length, ramp.curve.Evaluate(0.5f)));
        Assert.True(ramp.fade.Evaluate(0.5f) == Color.White, $"{ramp.fade.Evaluate(0.5f)}");
    }

    [Fact]
    public void A_scene_held_back_sleeps_until_it_is_activated_and_frees_its_assets_when_it_goes()
    {
        var (old, kept, first) = (new SceneNode("old"), new SceneNode("kept").KeepAcrossScenes(), Scenes.Active);
        var load = Scenes.LoadAsync(_store.Scene("room.scene.json"));
        // Set before the load is run, so the task finishes with the scene loaded but asleep: the
        // old scene lives on and searches do not find the new nodes.
        load.AllowActivation = false;
        _host.Run(load.Task);
        Assert.True(old.IsAlive());
        Assert.Null(SceneNode.Find("a"));

        // Activation replaces the old scene. Its node dies, while the one kept across scenes lives
        // on.
        _host.Run(load.ActivateAsync().Task);
        Assert.Equal((false, true, false, "room"), (old.IsAlive(), kept.IsAlive(), first.IsValid, Scenes.Active.Name));

        // Taken while the scene is loaded, to see afterwards that unloading freed the palette
        // itself and not merely the nodes that used it.
        var palette = Scenes.FindComponents<Lamp>()[0].palette;
        _host.Run(Scenes.UnloadAsync(load.Scene).Task);
        Assert.Equal((false, false, 0), (load.Scene.IsValid, palette.IsAlive(), _store.LoadedCount));
    }

    [Fact]
    public void A_node_that_outlives_its_scene_keeps_its_assets()
    {
        var scene = Scenes.Load(_store.Scene("room.scene.json"));
        var lamp = Scenes.FindComponents<Lamp>()[0];
        lamp.Node.KeepAcrossScenes();
        Scenes.Unload(scene);
        Assert.True(lamp.palette.IsAlive());

        // The lamp sits beneath the desk, so the whole tree is destroyed from its root. After that
        // nothing uses the palette, and a lease taken and given back must leave the store empty.
        lamp.Transform.Root.Node.DestroyNow();
        _store.Lease("warm.asset.json", typeof(Palette)).Dispose();
        Assert.Equal(0, _store.LoadedCount);
    }

    [Fact]
    public void A_failed_load_leaves_nothing_that_refers_back_to_it()
    {
        // Replaces the lamp file by one that asks for the palette and has a mode that does not
        // exist. The palette refers back to the lamp, so it is drawn into the failed load.
        Write("lamp.template.json", """{ "components": [{ "$type": "Lamp", "palette": "warm.asset.json", "mode": "Off" }] }""");

        Assert.Throws<AuthoredDataException>(() => _store.Load<Lamp>("lamp.template.json"));
        // The palette must fail again by itself, and not come back from the first attempt holding
        // a lamp that never finished loading.
        Assert.Throws<AuthoredDataException>(() => _store.Load<Palette>("warm.asset.json"));
    }

    [Fact]
    public void A_placed_built_in_template_keeps_its_assets_when_a_built_in_scene_goes()
    {
        // The room and the built-in desk are read from one store and share the palette. Unloading
        // the room gives up the scene's use of it, but the lamp placed from the other folder still
        // needs it.
        BuiltInResources.Store = _store;
        var folder = Directory.CreateDirectory(Path.Combine(_host.DataFolder, "other")).FullName;
        Write("other/desk.template.json", """{ "children": [{ "template": "builtin:desk" }] }""");
        using var other = new AssetFolder(folder);

        var lamp = other.Load<SceneNode>("desk.template.json").Transform.Find("desk/lamp")!.GetComponent<Lamp>()!;
        Scenes.Unload(Scenes.Load(_store.Scene("room.scene.json")));

        Assert.True(lamp.palette.IsAlive());
    }

    [Fact]
    public void What_a_before_store_callback_computes_is_in_the_packed_file()
    {
        Write("a.template.json", """
            { "components": [{ "$type": "Baker", "source": "cake", "lamp": "./lamp", "palette": "warm.asset.json" }],
              "children": [{ "template": "lamp.template.json" }] }
            """);
        // Goes through the packing path: read the fields, run the callbacks, store. The callback
        // turns the source text into bytes and clears it, so the packed file must hold the bytes
        // and no source.
        var packed = new AuthoredDocument(_store.Open("a.template.json")).ReadFields().Finish().Store();
        File.WriteAllBytes(Path.Combine(_host.DataFolder, "packed.template.json"), packed);

        var baker = _store.Load<Baker>("packed.template.json");

        Assert.Equal("cake"u8.ToArray(), baker.baked);
        Assert.Null(baker.source);
        // References to a child and to another file have to survive packing as well.
        Assert.Same(baker.Node.GetComponentBelow<Lamp>(), baker.lamp);
        Assert.Same(baker.lamp!.palette, baker.palette);
    }

    [Theory]
    [InlineData("""{ "$type": "Lump" }""", "components[Lump].$type: There is no class")]
    [InlineData("""{ "$type": "Palette" }""", "Palette is not a Component")]
    [InlineData("""{ "$type": "Lamp", "colour": 1 }""", "components[Lamp].colour: Lamp has no such field")]
    [InlineData("""{ "$type": "Lamp", "power": "high" }""", "power: \"high\" is not a valid Single")]
    [InlineData("""{ "$type": "Lamp", "power": 1e39 }""", "power: 1e39 is too large for a Single")]
    [InlineData("""{ "$type": "Lamp", "mode": "Off" }""", "not one of Steady, Blink")]
    [InlineData("""{ "$type": "Lamp", "stock": { "Bulbs": 1, "bulbs": 2 } }""", "stock.bulbs: The key \"bulbs\" is there twice")]
    [InlineData("""{ "$type": "Lamp", "shapes": [{}] }""", "shapes[0]: Name the kind of IShape")]
    [InlineData("""{ "$type": "Lamp", "shapes": [{ "$type": "Limits" }] }""", "Limits is not a IShape")]
    [InlineData("""{ "$type": "Lamp", "bulb": "#Nobody" }""", "bulb: This file has no node \"Nobody\"")]
    [InlineData("""{ "$type": "Lamp", "neighbour": "." }""", "has no Recorder")]
    [InlineData("""{ "$type": "Lamp", "palette": "cold.asset.json" }""", "palette: There is no file")]
    [InlineData("""{ "$type": "Lamp", "switched": [{ "target": ".", "method": "Dim" }] }""", "no method \"Dim\" that takes no")]
    [InlineData("""], "children": [{ "template": "bad.template.json" }""", "cannot contain itself")]
    [InlineData("""{ "$type" }""", "line 1")]
    [InlineData("""{ "$type": "Lamp", "stock": { "\ud800": 1 } }""", "components[Lamp].stock: A key is not valid Unicode")]
    [InlineData("""{ "$type": "Lamp", "mode": "x\udc00" }""", "components[Lamp].mode: The text is not valid Unicode")]
    [InlineData("""{ "$type": "\ud800" }""", "components[0].$type: The text is not valid Unicode")]
    [InlineData("""{ "\ud800": 1, "$type": "Lamp" }""", "components[0]: A key is not valid Unicode")]
    [InlineData("""{ "$type": "Lamp", "shapes": [{ "x\udc00": 1, "name": "a" }] }""", "components[Lamp].shapes[a]: A key is not valid Unicode")]
    public void An_error_names_the_file_and_the_place(string component, string expected)
    {
        // The text goes in raw, so a case can also close the component list and add children; that
        // is how the template comes to place itself.
        Write("bad.template.json", $$"""{ "components": [{{component}}] }""");

        var error = Assert.Throws<AuthoredDataException>(() => _store.Lease("bad.template.json", typeof(SceneNode)));

        Assert.StartsWith("bad.template.json: ", error.Message);
        Assert.Contains(expected, error.Message);
        Assert.Equal(0, _store.LoadedCount);
    }

    /// <summary>
    /// Random, cut and value-tampered templates, and templates with a key swapped for a hostile one, load or give the
    /// authored-data error, also from the hooks that run after the fields. A case may allocate 8 MB.
    /// </summary>
    [Fact]
    public void Damaged_templates_and_hostile_keys_load_or_give_the_authored_data_error()
    {
        string[] keys =
        [
            "\\ud800", "x\\udc00", "\\udc00\\ud800", "", "$type", "name", "template", "overrides", "components", "children", "watts",
            "\\u0000", "#", ":", "a/b:Lamp", new string('k', 3000),
        ];
        var intact = File.ReadAllText(Path.Combine(_host.DataFolder, "lamp.template.json"));
        // Finds each quoted text before a colon. The group leaves the quotes out, so a swap
        // changes the key and keeps the text around it well formed.
        var keyPlaces = System.Text.RegularExpressions.Regex.Matches(intact, "\"([^\"\\\\]*)\"\\s*:").Select(match => match.Groups[1]).ToArray();
        var random = new Random(58);
        // Made lazily from a seeded generator: one pass gives the same cases in each run, but a
        // second pass over the sequence would give others.
        var withKeys = Enumerable.Range(0, 1000).Select(_ =>
        {
            var key = random.GetItems(keyPlaces, 1)[0];
            return System.Text.Encoding.UTF8.GetBytes(intact[..key.Index] + random.GetItems(keys, 1)[0] + intact[(key.Index + key.Length)..]);
        });
        var number = 0;
        var (read, refused) = Damage.Check(withKeys.Concat(Damage.OfJson(intact, 1000, seed: 58)), bytes =>
        {
            // A fresh name for each case, so that none is answered from what was read for an
            // earlier one.
            var name = $"case{number++}.template.json";
            File.WriteAllBytes(Path.Combine(_host.DataFolder, name), bytes);
            try
            {
                _store.Lease(name, typeof(SceneNode)).Dispose();
            }
            finally
            {
                File.Delete(Path.Combine(_host.DataFolder, name));
            }

            // Failures in hooks may be logged instead of thrown, so the log is searched as well.
            // No entry of another kind gives the default value. The log is then cleared, to judge
            // each case by itself.
            var logged = _host.Failures.FirstOrDefault(entry => entry.Exception is not AuthoredDataException);
            Assert.True(logged == default, $"{logged}");
            _host.ClearLog();
        }, error => error is AuthoredDataException, mostBytes: 8 << 20);

        // Wide bounds that guard the test itself: if nearly all cases loaded, or nearly all were
        // refused, the damage would no longer reach what it should.
        Assert.InRange(read, 40, 1900);
        Assert.InRange(refused, 100, 1980);
        Assert.Equal(0, _store.LoadedCount);
    }

    [Fact]
    public void Templates_place_templates_32_deep_and_a_deeper_chain_is_named_in_the_error()
    {
        // From t2 to t34 there are 32 placements, the most allowed; from t1 there are 33. The
        // error therefore names t33, whose child t34 is the one too many, and lists the chain that
        // led there.
        WriteChain(34);

        using (var lease = _store.Lease("t2.template.json", typeof(SceneNode)))
            Assert.Equal(32, Depth((SceneNode)lease.Asset));

        var error = Assert.Throws<AuthoredDataException>(() => _store.Lease("t1.template.json", typeof(SceneNode)));
        Assert.Equal(("t33.template.json", "children[0].template"), (error.File, error.Place));
        Assert.EndsWith(
            $"not more: {string.Join(" > ", Enumerable.Range(1, 33).Select(i => $"t{i}.template.json"))} > t34.template.json.",
            error.Message);
        Assert.Equal(0, _store.LoadedCount);

        // Follows the first child only, which is enough for a chain.
        static int Depth(SceneNode node) => node.Transform.ChildCount == 0 ? 0 : 1 + Depth(node.Transform.GetChild(0).Node);
    }

    /// <summary>
    /// A chain of 2,000 templates, each placing the next, and a chain of 2,000 files that refer to the next through a field,
    /// read on a thread of a small stack, give the authored-data error instead of a stack overflow; so does a node of
    /// 65,535 components besides its transform. In a child process, since a stack overflow ends the process.
    /// </summary>
    [Fact]
    public void Chains_of_files_and_a_node_of_too_many_components_give_the_authored_data_error() =>
        ChildProcess.Run(typeof(AuthoredDataTests), () =>
        {
            WriteChain(2_000);
            // Each lamp names a palette and each palette the next lamp, so the depth comes from
            // fields and not from placed children. The last palette names a file that is not
            // there, but the reading must stop long before it.
            for (var i = 1; i <= 1_000; i++)
            {
                Write($"r{i}.template.json", $$"""{ "components": [{ "$type": "Lamp", "palette": "p{{i}}.asset.json" }] }""");
                Write($"p{i}.asset.json", $$"""{ "$type": "Palette", "sample": "r{{i + 1}}.template.json" }""");
            }

            Write("crowd.template.json", $$"""{ "components": [{{string.Join(", ", Enumerable.Repeat("""{ "$type": "Lamp" }""", 65_535))}}] }""");
            // Filled on the reader's thread and read after Join. An entry stays null if its load
            // succeeded or threw another kind of error.
            var errors = new AuthoredDataException?[3];
            var reader = new Thread(() => errors = [.. new[] { "t1.template.json", "r1.template.json", "crowd.template.json" }
                .Select(name => Record.Exception(() => _store.Lease(name, typeof(SceneNode))) as AuthoredDataException)], maxStackSize: 256 << 10);
            reader.Start();
            reader.Join();

            Assert.Equal("t33.template.json", errors[0]?.File);
            Assert.Contains("nest too deeply", errors[1]?.Message);
            // The transform counts as well, so 65,535 lamps make 65,536 components, one more than
            // allowed.
            Assert.Equal(("crowd.template.json", "components[Lamp]"), (errors[2]?.File, errors[2]?.Place));
            Assert.Contains("at most 65535 components", errors[2]?.Message);
            Assert.Equal(0, _store.LoadedCount);
        });

    /// <summary>
    /// Reading an empty node, or an empty component, allocates some hundred bytes beside the objects themselves; it was
    /// kilobytes, most of it a search of every assembly for the same class again and again.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Blank" }""", "", 600)]
    [InlineData("""{ "$type": "Lamp" }""", "", 1200)]
    [InlineData("", "{}", 600)]
    [InlineData("", """{ "name": "n", "position": [1, 2, 3] }""", 1000)]
    public void Reading_a_node_or_a_component_allocates_about_what_it_holds(string component, string child, int mostBytes)
    {
        const int Count = 10_000;
        // An empty item gives no copies at all, so each case measures either components or
        // children.
        string Many(string item) => string.Join(", ", Enumerable.Repeat(item, item.Length > 0 ? Count : 0));
        Write("many.template.json", $$"""{ "components": [{{Many(component)}}], "children": [{{Many(child)}}] }""");

        var allocated = Allocations.Of(() => _store.Lease("many.template.json", typeof(SceneNode)).Dispose());

        // Spread over 10,000 pieces, the fixed cost of opening and leasing the file hardly counts.
        Assert.True(allocated / Count <= mostBytes, $"{allocated / Count} bytes a piece");
    }

    /// <summary>
    /// A node of 65,535 components besides its transform, and a file of more nodes than a file may build, are refused before
    /// their objects are built: what the refusal allocates is about what reading the text takes.
    /// </summary>
    [Theory]
    [InlineData(65_535, 0, "at most 65535 components")]
    [InlineData(0, 50_000, "at most 100000 nodes and components")]
    [InlineData(60_000, 20_000, "at most 100000 nodes and components")]
    public void A_file_past_its_bounds_is_refused_before_it_builds(int components, int children, string error)
    {
        // A node counts together with its transform, so 50,000 children and the root make 100,002.
        // So do 60,000 components, 20,000 children and the root. Both are just past the limit of
        // 100,000.
        Write("big.template.json", $$"""
            { "components": [{{string.Join(", ", Enumerable.Repeat("""{ "$type": "Lamp" }""", components))}}],
              "children": [{{string.Join(", ", Enumerable.Repeat("{}", children))}}] }
            """);
        Exception? refusal = null;

        var allocated = Allocations.Of(() => refusal = Record.Exception(() => _store.Lease("big.template.json", typeof(SceneNode))));

        Assert.Contains(error, Assert.IsType<AuthoredDataException>(refusal).Message);
        // The limit is 40 MB, meant to cover reading the text but not building the objects.
        Assert.True(allocated < 40 << 20, $"{allocated} bytes");
        Assert.Equal(0, _store.LoadedCount);
    }

    /// <summary>
    /// Seeded graphs of templates: each places up to three of the others as children, so that chains, repeats, cycles and
    /// trees of millions of nodes arise. Each loads, with no chain of templates deeper than 32 and at most 100,000 nodes and
    /// components, or gives the authored-data error.
    /// </summary>
    [Fact]
    public void Random_graphs_of_templates_load_within_the_depth_or_give_the_authored_data_error()
    {
        var random = new Random(79);
        var (loaded, refused) = (0, 0);
        for (var round = 0; round < 40; round++)
        {
            var count = random.Next(2, 60);
            for (var i = 0; i < count; i++)
            {
                // A target lies between the template itself and two places further on. The graphs
                // thus run forward, apart from templates that place themselves, and one reached by
                // several ways is built again each time, which makes the trees grow so fast.
                var children = Enumerable.Range(0, random.Next(4))
                    .Select(_ => $$"""{ "template": "g{{round}}-{{random.Next(i, Math.Min(count, i + random.Next(1, 4)))}}.template.json" }""");
                Write($"g{round}-{i}.template.json", $$"""{ "name": "n{{i}}", "children": [{{string.Join(", ", children)}}] }""");
            }

            try
            {
                using var lease = _store.Lease($"g{round}-0.template.json", typeof(SceneNode));
                Assert.InRange(Depth((SceneNode)lease.Asset), 0, NodeBuilder.MaxTemplateDepth);
                // There is one transform to a node, so counting transforms counts nodes, and they
                // may take up at most half of the allowed objects.
                Assert.InRange(((SceneNode)lease.Asset).GetComponentsBelow<Transform>(includeInactive: true).Count, 1, NodeBuilder.MaxObjects / 2);
                loaded++;
            }
            catch (AuthoredDataException error)
            {
                // The three limits that such a graph can run into: a template inside itself, too
                // deep a chain, or too many objects.
                Assert.Matches("cannot contain itself|32 deep, not more|at most 100000 nodes and components", error.Message);
                refused++;
            }
        }

        // Both outcomes must turn up several times, or the graphs would no longer test the limits.
        Assert.True(loaded > 3 && refused > 3, $"{loaded} loaded, {refused} refused");
        Assert.Equal(0, _store.LoadedCount);

        // Takes the deepest child. A node without children counts as 0, where Max alone would
        // throw on the empty sequence.
        static int Depth(SceneNode node) =>
            Enumerable.Range(0, node.Transform.ChildCount).Select(i => 1 + Depth(node.Transform.GetChild(i).Node)).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// The place is where the text first goes wrong, such as the second key after a missing comma.
    /// Columns count characters, not bytes: the four Chinese characters take twelve bytes in UTF-8,
    /// so a count of bytes would say 25 and not 17.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"name\": \"a\"\n  \"children\": []\n}", "line 3, column 3")]
    [InlineData("{\"name\": \"熊的厨房\" \"children\": []}", "line 1, column 17")]
    [InlineData("\uFEFF{\n\"name\": \"蛋糕\",\n\"title\": \"小熊\" 1}", "line 3, column 15")]
    public void A_json_error_names_its_place_once_counted_from_one_in_characters(string json, string place)
    {
        Write("bad.template.json", json);

        var error = Assert.Throws<AuthoredDataException>(() => _store.Lease("bad.template.json", typeof(SceneNode)));

        Assert.Equal(place, error.Place);
        // These words come from System.Text.Json's own messages, which count from zero; beside the
        // place above they would give a second, different position.
        Assert.DoesNotContain("LineNumber", error.Message);
        Assert.DoesNotContain("BytePosition", error.Message);
    }

    [Fact]
    public void Bytes_that_are_no_text_are_named_with_their_place()
    {
        // The byte 0xFF occurs nowhere in valid UTF-8, so the name cannot be decoded, although the
        // JSON around it is complete.
        File.WriteAllBytes(Path.Combine(_host.DataFolder, "bad.template.json"), [.. """{ "children": [{ "name": "a"""u8, 0xFF, .. "\" }] }"u8]);

        var error = Assert.Throws<AuthoredDataException>(() => _store.Lease("bad.template.json", typeof(SceneNode)));

        Assert.Equal(("bad.template.json", "children[0].name"), (error.File, error.Place));
    }

    /// <summary>
    /// Replaces a file that is already there, which is how tests swap out those from the
    /// constructor.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);

    /// <summary>Templates t1 to t<paramref name="length"/>, each placing the next as its child; the last is empty.</summary>
    private void WriteChain(int length)
    {
        for (var i = 1; i < length; i++)
            Write($"t{i}.template.json", $$"""{ "children": [{ "template": "t{{i + 1}}.template.json" }] }""");

        Write($"t{length}.template.json", "{}");
    }

    public sealed class Blank : Component;

    public sealed class Lamp : SceneBehaviour
    {
        public Mode mode;
        public Color tint;
        public Transform? bulb;
        public Recorder? neighbour;
        public Palette? palette;
        /// <summary>
        /// The minimum is set here so that a file giving just the maximum shows whether the object
        /// was filled in place or made anew.
        /// </summary>
        public Limits limits = new() { min = 1 };
        public List<IShape> shapes = [];
        public CallbackList switched = new();
        public Dictionary<string, int> stock = new(StringComparer.OrdinalIgnoreCase);

        /// <summary>
        /// A private field that files can still set, as "power" or by its former name "watts".
        /// </summary>
        [Authored, FormerName("watts")]
        private float _power;

        public float Power => _power;

        public void Dim(float factor) => _power *= factor;
    }

    public sealed class Keeper : SceneBehaviour
    {
        public Tally? tally;

        public Keeper()
        {
            tally = new();
            MadeInFull = true;
        }

        /// <summary>
        /// Used for copies. It leaves the tally null and MadeInFull false, so the tests can tell
        /// which constructor ran.
        /// </summary>
        private Keeper(CopyTarget _)
        {
        }

        public bool MadeInFull { get; }
    }

    public sealed class Rebuilder : SceneBehaviour, IAfterLoad
    {
        public string mode = "";

        [OwnerLoaded]
        public List<Ring>? rings;

        public bool HeldAtLoad { get; private set; }

        /// <summary>
        /// Stays -1 unless the step keeps the copied list.
        /// </summary>
        public int LoadsWhenKept { get; private set; } = -1;

        public LeftField Claimed { get; private set; }

        /// <summary>
        /// Runs on the template and on its copies. On the template the claim finds nothing left to
        /// load and the step ends there; on a copy the claim decides who fills the field.
        /// </summary>
        public void OnAfterLoad()
        {
            HeldAtLoad = rings is not null;
            if (mode == "ignore")
                return;

            Claimed = Instantiation.ClaimLeftField(this, typeof(Rebuilder).GetField(nameof(rings))!);
            if (!Claimed.IsLeft)
                return;

            // Keep hands back the finished copy of the list, so the ring's count of loads can be
            // read at once.
            if (mode == "keep")
                LoadsWhenKept = ((List<Ring>)Claimed.Keep(null)!)[0].Loads;
            else
                rings = [new() { radius = 7 }];
        }
    }

    public sealed class Tally
    {
        public int count;

        public Tally() => MadeInFull = true;

        private Tally(CopyTarget _)
        {
        }

        public bool MadeInFull { get; }
    }

    public sealed class Ramp : ConfigAsset
    {
        public KeyframeCurve curve = new();
        public Gradient fade = new();
    }

    public sealed class Limits
    {
        public int min;
        public int max;
    }

    public sealed class Fragile
    {
        public float size;

        /// <summary>
        /// Throws for whoever constructs it, so a template can hold one only if it was made without
        /// a constructor.
        /// </summary>
        public Fragile() => throw new InvalidOperationException("fragile");
    }

    public sealed class FragileKeeper : SceneBehaviour, IAfterLoad
    {
        [OwnerLoaded]
        public Fragile? part;

        /// <summary>
        /// Keep makes the copy at this point, so a constructor that throws does so inside the
        /// after-load step.
        /// </summary>
        public void OnAfterLoad() => Instantiation.ClaimLeftField(this, typeof(FragileKeeper).GetField(nameof(part))!).Keep(null);
    }

    public sealed class Ring : IShape, IAfterLoad
    {
        public float radius;
        public SceneNode? around;

        /// <summary>
        /// Counts the runs of the after-load step, so that a missed or repeated run shows.
        /// </summary>
        public int Loads { get; private set; }

        public void OnAfterLoad() => Loads++;
    }

    public sealed class Palette : ConfigAsset
    {
        public Color[] colours = [];
        public Lamp? sample;
    }

    public sealed class Baker : Component, IBeforeStore
    {
        public string? source;
        public byte[] baked = [];
        public Lamp? lamp;
        public Palette? palette;

        /// <summary>
        /// The right side is worked out in full before either field is set, so the text is read
        /// before it is cleared. The source must be set: a null one makes GetBytes throw.
        /// </summary>
        public void OnBeforeStore() => (baked, source) = (System.Text.Encoding.UTF8.GetBytes(source!), null);
    }
}
