/*
 * Checks that static fields in the system's own assemblies do not carry state from one engine run
 * into the next, nor hold on to a sub-app's code after its release. SystemAssemblies loads the
 * assemblies, WithClosedBases lists their types, and MutableStatics and GenericStatics pick the
 * fields that can change. Those fields are judged in two ways: one test runs a sub-app and
 * compares Fingerprint texts from before and after, while others ask StaticCode which fields the
 * code itself resets. MayStay and InstalledByTheSystem hold the exceptions, looked up by the text
 * that Name builds, and a last test keeps both lists free of stale entries.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lumwick.Platform;
using Lumwick.Zorv;
using Orvu.Testing;

namespace Orvu.StaticState.Tests;

/// <summary>
/// A new static that can change needs either a reset that StaticCode finds or an entry in MayStay
/// under the exact text that Name gives. For a field of a generic type, one entry under the
/// definition's name, such as Tidewrack.SerializeRoot`1._fields, covers every closing.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>Statics that may keep what a run put in them, each with its reason.</summary>
    private static readonly Dictionary<string, string> MayStay = new()
    {
        ["Lumwick.Platform.EngineObject._lastInstanceId"] = Unique,
        ["Lumwick.Platform.LoadedScene._lastId"] = Unique,
        ["Lumwick.Platform.TypeIndex._assembliesSeen"] = Unique,
        ["Lumwick.Platform.CommandQueue._kinds"] = Unique,
        ["Lumwick.Orvu.SimWorld.CodeTimer._globalId"] = Unique,
        ["Lumwick.Orvu.SimWorld.SimWorldSettings.Revision"] = "a revision that caches compare, so it never goes back",
        ["CobaltMarten.Util._idBase"] = Unique,
        ["SaveFS.Transaction._globalId"] = Unique,
        ["SaveFS.HostFolder.Flushing"] = TestsOwn,
        ["Lumwick.Platform.Time.Clock"] = Restarted,
        ["Lumwick.Platform.Time.FrameCount"] = Restarted,
        ["Lumwick.Platform.Time.PreciseFrameStart"] = Restarted,
        ["Lumwick.Platform.Time.PreciseUnscaledFrameStart"] = Restarted,
        ["Lumwick.Platform.Time.UnscaledDelta"] = Restarted,
        ["Lumwick.Platform.Time.SmoothDelta"] = Restarted,
        ["Lumwick.Platform.Time._delta"] = Restarted,
        ["Lumwick.Platform.Time._fixedNow"] = Restarted,
        ["Lumwick.Platform.Time._startTimestamp"] = Restarted,
        ["Lumwick.Platform.Time.Scale"] = Restarted,
        ["Lumwick.Platform.Time.FixedDelta"] = Restarted,
        ["Lumwick.Platform.Time.TargetFrameRate"] = Restarted,
        ["Lumwick.Platform.Time.InFixedStep"] = Restarted,
        ["Lumwick.Platform.Time.CaptureFrameRate"] = Restarted,
        ["Lumwick.Platform.Engine.IsPaused"] = SetOnStart,
        ["Lumwick.Platform.Engine.HasFocus"] = SetOnStart,
        ["Lumwick.Platform.Engine.QuitRequested"] = SetOnStart,
        ["Lumwick.Platform.Device.MemoryMegabytes"] = DeviceOwn,
        ["Lumwick.Platform.Device.OperatingSystem"] = DeviceOwn,
        ["Lumwick.Platform.Device.ProcessorName"] = DeviceOwn,
        ["Lumwick.Platform.SceneNode._count"] = LiveCount,
        ["Lumwick.Platform.Texture._count"] = LiveCount,
        ["Orvu.Desktop.GlDevice._liveTextures"] = DeviceTextures,
        ["Orvu.Desktop.GlDevice._liveTextureBytes"] = DeviceTextures,
        ["Orvu.Desktop.GlDevice.Current"] = "the device of the window that is open now, let go of as the window closes",
        ["Lumwick.Platform.PlayingGraphs._count"] = ListedCount,
        ["Lumwick.Platform.PlayingGraphs._trackCount"] = ListedCount,
        ["Lumwick.Platform.PlayingGraphs._clipCount"] = ListedCount,
        ["Lumwick.Platform.PlayingGraphs._holds"] = Scoped,
        ["Lumwick.Platform.PlayingGraphs._lastGroup"] = Unique,
        ["Lumwick.Platform.KeyframeCurve._changes"] = "a count of all curves' changes, which caches compare, so it never goes back",
        ["Lumwick.Orvu.SimWorld.ScratchBuffer._depth"] = Scoped,
        ["Lumwick.Orvu.SimWorld.EntitySpawner._restoring"] = Scoped,
        ["Lumwick.Platform.Copier._finishing"] = Scoped,
        ["Tarnel.JobLog._listener"] = Scoped,
        ["Lumwick.Platform.Tween._lastPoint"] =
            "the point that tweens of one timing last stood at and the time it was worked out for, which any later run works out the same",
        ["Lumwick.Orvu.SimWorld.SimWorldMan.Logger"] = "the play world's logger, from the process's one table of loggers by name",
        ["Lumwick.Orvu.Product.Analytics.Umeng"] = Stateless,
        ["Tidewrack.RecordFields`1._others"] = WeakByRecord,
        ["Lumwick.Platform.Paths._persistent"] = "the host gives its data folder before the engine starts",
        ["Lumwick.Platform.Paths._temporary"] = "the host gives its data folder before the engine starts",
        ["Lumwick.Platform.Preferences._file"] = "saved on stop, and read again from the data folder the next host gives",
        ["Lumwick.Platform.Preferences._values"] = "saved on stop, and read again from the data folder the next host gives",
        ["Lumwick.Platform.Graphics.Gpu"] = "a stop puts a fresh headless device back, until a host attaches its own",
        ["Lumwick.Platform.SharedRandom._source"] = "a random sequence, which goes on",
        ["Lumwick.Platform.UI.Font.Default"] = "the system's faces, read once for the process",
        ["Lumwick.Orvu.Product.Analytics.Nerith"] = Stateless,
        ["Lumwick.Orvu.Product.Analytics.Quorlen"] = Stateless,
        ["Lumwick.Orvu.SimWorld.ScratchBuffer._levels"] = Scratch,
        ["Tidewrack.SvHelper._chain"] = Scratch,
        ["Lumwick.Orvu.SimWorld.InterruptedMoves._seen"] = "the ids of the last stage checked, emptied after each check, kept so that the next one allocates nothing",
        ["Lumwick.Orvu.SimWorld.RecurringTexts._kept"] = "texts kept by their content, which give the same text to any later run",
        ["Lumwick.Platform.Copier._idle"] = "idle copiers, each emptied when its copy ends, kept on their thread so that copying takes no lock",
        ["Tarnel.Rendering.GraphicsInfo._current"] = "a description of the device, made again on first use after a stop",
        ["Verdalis.LoggerMan.Loggers"] = "the process's one logger for each name, which later runs share",
        ["JQV.Impl.Logging.LogUploader._reporting"] = "a guard of the thread that writes a report, raised only while it writes",
        ["Lumwick.Platform.Tweener._lastKind"] = LastEase,
        ["Lumwick.Platform.Tweener._lastProgressBits"] = LastEase,
        ["Lumwick.Platform.Tweener._lastEased"] = LastEase,
        ["Lumwick.Platform.Shader.BuiltIns"] =
            "the engine's own shaders, parsed once from its resources and the same for every run; one that has ended is parsed again",

        ["CobaltMarten.MathExpression.EvaluatorTable.Functions"] = Table,
        ["JQV.Impl.Cheats.PanelWords.English"] = Table,
        ["CobaltMarten.MathExpression.EvaluatorTable.Operators"] = Table,
        ["JQV.Impl.Perf.IPhonePerf.Generations"] = Table,
        ["Lumwick.Orvu.AppLanguages.Descriptions"] = Table,
        ["Lumwick.Orvu.Assets.LanguageFallback.Prefixes"] = Table,
        ["Lumwick.Orvu.Product.AITalk.Callbacks"] = Table,
        ["Lumwick.Orvu.SubAppSys.SubAppManUtil.LanguageBits"] = Table,
        ["Lumwick.Platform.MathReader.OtherTuples"] = Table,
        ["Lumwick.Platform.MathReader.Vectors"] = Table,
        ["Lumwick.Platform.NodeBuilder.Settings"] = Table,
        ["Lumwick.Platform.PassState.Directives"] = Table,
        ["Lumwick.Platform.ShaderParser.Queues"] = Table,
        ["Lumwick.Platform.UI.KeyNames.Known"] =
            "key names as content spells them, each read once and naming the same key in every run",
        ["Lumwick.Platform.UI.RichText.ColorNames"] = Table,
        ["Orvu.Packer.ContentPart.Languages"] = Table,
        ["CobaltMarten.ConversionCenter.Converters"] = Table,
        ["CobaltMarten.VRef+Basic.Kinds"] = Table,
        ["Lumwick.Orvu.Animation.SimpleAnimationPropertyUtil.Variables"] = Scratch,
        ["Lumwick.Platform.Mesh.SingleLayouts"] = Table,
        ["Lumwick.Orvu.SimWorld.ProxyDragController.Processors"] = Table,
        ["Lumwick.Orvu.SimWorld.BinaryPack.Formatters"] = Weak,
        ["Lumwick.Orvu.SimWorld.ControllerConfClassMapper.Mappers"] = Weak,
        ["Lumwick.Platform.TypeIndex.NamesByAssembly"] = Weak,
        ["Lumwick.Zorv.LWJsonConversionContext.TypeCaches"] = Weak,
        ["Lumwick.Zorv.LWJsonSerializer.DefaultValues"] = Weak,
        ["ScriptRuntime.Kelpmoor.SWorld.Leaving"] = Weak,
        ["ScriptRuntime.ShellLifetime.ShellsByDomain"] = Weak,
        ["Lumwick.Orvu.Kits.UniversalRaycaster.RaycastResults"] = Scratch,
        ["Lumwick.Orvu.SimWorld.SerializationHelper.OptionsPool"] = Scratch,
        ["Lumwick.Orvu.SimWorld.CommonRecipeBase`7.Inputs"] = Scratch,
        ["Lumwick.Orvu.SimWorld.CommonRecipeBase`7.Outputs"] = Scratch,
        ["Lumwick.Orvu.SimWorld.EmptyMap`2.Instance"] =
            "an empty map that stands for one a record has not made yet, which nothing adds to",
        ["Lumwick.Orvu.SimWorld.EmptyList`1.Instance"] =
            "the empty list that lists their records only read share until they hold something, which nothing adds to",
        ["Lumwick.Orvu.SimWorld.ReadOnlyDictionary`2.Empty"] = "the empty map behind a view of no map, which the view only reads",
        ["Lumwick.Orvu.SimWorld.InstalledUnionFormatter`1._current"] =
            "a union's table of the system's own members, made on first use; a sub-app's members come through its loader, "
            + "which a stop or a release takes out, and a release takes out any other member of the released code",
        ["Tidewrack.SavableRecord`1._fields"] = RecordType,
        ["Tidewrack.SavableRecord`1._declaresMembers"] = RecordType,
        ["Tidewrack.SerializeRoot`1._fields"] = RecordType,
        ["Tidewrack.SerializeRoot`1._declaresMembers"] = RecordType,
        ["Tidewrack.SavableRecord.FirstMembers"] = WeakByRecord,
        ["Lumwick.Platform.BlockReads.Layouts"] = Table,
        ["SaveFS.InodeTables.Kept"] = Scratch,
        ["Lumwick.Platform.CommandList.Pool"] = Scratch,
        ["Lumwick.Orvu.TimeSampler.Pool"] = Scratch,
        ["CobaltMarten.SignalTopicBuilder.Cache"] = Scratch,
        ["Lumwick.Orvu.Product.NativeCallbackInterface.HandlersToAdd"] = Scratch,
        ["Lumwick.Orvu.Product.NativeCallbackInterface.HandlersToRemove"] = Scratch,
        ["Lumwick.Orvu.Product.NativeCallbackInterface._depth"] = Scratch,
        ["Lumwick.Platform.Engine._inFrame"] = Scratch,
        ["Lumwick.Platform.PropertyId.Ids"] = Unique,
        ["Lumwick.Platform.PropertyId.Names"] = Unique,
        ["Lumwick.Platform.PropertyId.Tilings"] = Unique,
        ["Lumwick.Orvu.SimWorld.InteractorStore._dynamicIdSeed"] = Unique,
        ["Lumwick.Zorv.BackgroundJobWaiter._nextId"] = Unique,
        ["Lumwick.Platform.UI.GlyphAtlas.Generation"] = Unique,
        ["CobaltMarten.BlackboardMaster.Generation"] = "a count of the registry's clearings, which a blackboard waiting to register compares, so it never goes back",
        ["Lumwick.Platform.UI.Canvas.Canvases"] = Live,
        ["Lumwick.Platform.AudioListener.Listeners"] = Live,
        ["Lumwick.Platform.UI.LayoutController.Active"] = Live,
        ["Lumwick.Platform.UI.PointerRaycaster.Active"] = Live,
        ["Lumwick.Platform.UI.EventSystem.Active"] = Live,
        ["Lumwick.Platform.Animator.Playing"] = Live,
        ["Lumwick.Platform.PlayingGraphs._at"] = Scratch,
        ["Lumwick.Platform.Routine.Running"] = Live,
        ["Lumwick.Platform.FrameLoop.Snapshots"] = Live,
        ["Lumwick.Platform.ContentLoader.Live"] = Live,
        ["Lumwick.Platform.UI.InputField._editing"] = Live,
        ["App.Main.AutoTest.Agent"] = SceneObject,
        ["App.Main.EscapeHandler._handlingScript"] = SceneObject,
        ["CobaltMarten.Util._globalHost"] = SceneObject,
        ["CobaltMarten.Util._sceneHost"] = SceneObject,
        ["JQV.GlobalObj._node"] = SceneObject,
        ["JQV.Impl.Cheats.CheatPanel._instance"] = SceneObject,
        ["Lumwick.Orvu.SimWorld.SimWorldMan._root"] = SceneObject,
        ["Lumwick.Zorv.TaskUtilCtrl._host"] = SceneObject,
        ["Lumwick.Zorv.GlobalObject.Ins"] = SceneObject,
        ["Lumwick.Platform.Primitives.Cube"] = SceneObject,
        ["Lumwick.Platform.Primitives.Sphere"] = SceneObject,
        ["Lumwick.Platform.Primitives.Quad"] = SceneObject,
        ["Lumwick.Platform.Material.DefaultLit"] = SceneObject,
        ["Lumwick.Platform.Material.DefaultSprite"] = SceneObject,
        ["Lumwick.Platform.Texture2D.White"] = SceneObject,
        ["Lumwick.Platform.Texture2D.Black"] = SceneObject,
        ["Lumwick.Orvu.Product.Analytics.Monitor"] = SceneObject,
        ["Lumwick.Orvu.Product.ProductGlobal._root"] = SceneObject,
        ["Orvu.Desktop.HostStyle._rounded"] = SceneObject,
        ["Lumwick.Orvu.Product.LWServerDataRequest.PhpBetaServerUrl"] = ForTheProcess,
        ["Lumwick.Orvu.Product.LWServerDataRequest.PhpServerUrl"] = ForTheProcess,
        ["Lumwick.Orvu.Product.LWServerDataRequest.ServiceDomain"] = ForTheProcess,
        ["JQV.FiDi.Encoding"] = ForTheProcess,
        ["Orvu.Desktop.AlsaMessages._silenced"] = ForTheProcess,
        ["App.Main.SystemStat.Instance"] = ForTheProcess,
        ["Lumwick.Orvu.Product.Analytics.NerithV2"] = ForTheProcess,
        ["Lumwick.Orvu.Product.Analytics.UGame"] = ForTheProcess,
    };

    /// <summary>Callbacks that only the system itself sets, each with who sets it.</summary>
    private static readonly Dictionary<string, string> InstalledByTheSystem = new()
    {
        ["Lumwick.Orvu.Assets.SubAppFiles.Lookup"] = "the sub-app registry, when it starts",
        ["Lumwick.Orvu.Product.LegacyNativeEventHandler.UnloadUnusedAssets"] = TheApp,
        ["Lumwick.Orvu.UnionUtils.EnableLayerCollision"] = TheApp,
        ["Lumwick.Platform.ContentLoader.InternalIdTransform"] = "the asset kit, when it starts",
        ["Lumwick.Platform.SystemShell.CopyRequested"] = TheDesktopHost,
        ["Lumwick.Platform.SystemShell.OpenRequested"] = TheDesktopHost,
    };

    /// <summary>
    /// These reasons must stay const. The dictionaries above are filled by static initializers,
    /// which run in the order they are written, so a static readonly string declared down here
    /// would still be null when they read it. No test would notice, since the tests look at the
    /// keys alone and the reasons are there for people.
    /// </summary>
    private const string TheApp = "the app, as it boots";
    private const string TheDesktopHost = "the desktop host, which copies texts and opens links for the system";

    private const string Unique = "ids stay unique for the whole process";
    private const string TestsOwn = "a hook that only tests can reach, each of which puts it back when it ends";
    private const string Restarted = "the clock is restarted when the engine starts";
    private const string Stateless = "a channel without state, made on first use";
    private const string Scratch = "scratch space or a pool, empty or idle between uses, kept so that the next use allocates nothing";
    /// <summary>
    /// Such a table needs an entry because it is a read-only field whose collection type still has
    /// a method such as Add or Clear, which is what IsChangingCollection goes by. The same
    /// constants kept in an array would not be listed at all.
    /// </summary>
    private const string Table = "a table of constants, filled when its type starts and never changed";
    /// <summary>
    /// Each closing of the record type has fields of its own, so these entries name the generic
    /// definition. MayKeep looks up a field's own name first and then the name under its type's
    /// definition, which lets one entry answer for every record type.
    /// </summary>
    private const string RecordType =
        "what a record type's first record tells of its fields, the same in every run; a sub-app's types go with its code";
    private const string Weak = "a weak table, keyed by the type, assembly or shell it describes, which keeps none of them alive";
    private const string Live = "the objects alive now, each taken off as it ends; a stop ends them all";
    /// <summary>
    /// Fingerprint writes a destroyed EngineObject as "none", the same as null, so a static left
    /// pointing at one does not look changed after a run. The entry matters to the test that reads
    /// the code, where a field that is not set back has to be listed.
    /// </summary>
    private const string SceneObject = "an object of the scenes, which a stop destroys, asked whether it is alive before each use";
    private const string LastEase =
        "the value a named ease last gave and the progress it gave it at, which any later run works out the same";
    private const string SetOnStart = "set afresh when the engine starts, and read only while it runs";
    private const string DeviceOwn = "what the device tells of itself, which a stop reads from it again";
    private const string LiveCount = "a count of the objects alive now, lowered as each ends; a stop ends them all";
    private const string DeviceTextures =
        "a count of the textures that the devices hold now, and their bytes, raised as each is made and lowered as each is deleted";
    private const string ListedCount =
        "a count of what the playing graphs lay out now, lowered as each graph leaves; a stop ends every director, whose graph leaves";
    private const string Scoped =
        "raised or set for the length of a call and put back as it returns, so that between calls it holds its first value";
    private const string WeakByRecord =
        "a weak table keyed by the record it describes, which keeps none of them alive";
    private const string ForTheProcess = "set once for the process by its host, or made on first use, and the same for every run";

    /// <summary>
    /// Tests by running: every listed static is written down as text, a whole sub-app visit is
    /// played, and the texts are compared. It sees what this one visit touches; the next test
    /// covers code that the visit does not reach.
    /// </summary>
    [Fact]
    public void A_run_with_a_sub_app_launched_and_left_leaves_every_static_as_it_started()
    {
        // The fields are gathered once and used for both readings, so the same set is compared.
        // This also runs the class constructors before the first reading; otherwise a type first
        // used during the run would have its initial values mistaken for changes.
        var fields = MutableStatics(SystemAssemblies());
        // Text is kept rather than the values, because most of these are references to objects
        // that the run changes in place, and such an object would always equal itself. The
        // dictionary needs distinct keys: WithClosedBases gives each type once and MutableStatics
        // asks for declared fields only, so no field comes twice.
        var first = fields.ToDictionary(field => field, field => Fingerprint(field.GetValue(null)));

        // The using block has to close before the second reading, since what is under test is the
        // state after the app is disposed of, not after the sub-app is left.
        using (var app = new KitchenApp())
        {
            app.Enter();
            app.CarryFruit(KitchenApp.Table);
            app.Leave();
        }

        // Fields on the list are dropped before their values are read again. The full texts are
        // compared, and Clip shortens them just for the message. All changed statics are reported
        // together, in an order that does not vary from one run to the next.
        var changed = fields
            .Where(field => !MayKeep(field))
            .Select(field => (Name: Name(field), Before: first[field], After: Fingerprint(field.GetValue(null))))
            .Where(state => state.Before != state.After)
            .Select(state => $"{state.Name}: {Clip(state.Before)} became {Clip(state.After)}")
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(changed.Count == 0, $"Engine.Stopped does not reset:\n{string.Join('\n', changed)}");
    }

    /// <summary>
    /// Tests by reading: StaticCode works out from the assemblies' code which fields are reset, so
    /// a static counts even if no test ever makes it change. A field passes by being in that set or
    /// by standing on the MayStay list.
    /// </summary>
    [Fact]
    public void Every_static_is_reset_by_a_stop_or_a_code_release_whatever_runs()
    {
        var assemblies = SystemAssemblies();
        var code = StaticCode.Read(assemblies);

        // GenericStatics is added because MutableStatics can list just those closings that some
        // type derives from. A field may then appear both under a closing and under its
        // definition. Distinct is needed since Name writes type arguments by their short names, so
        // two closings over types of the same short name give the same text.
        var unreset = MutableStatics(assemblies)
            .Concat(GenericStatics(assemblies))
            .Where(field => !code.Reset.Contains(StaticCode.Key(field)))
            .Where(field => !MayKeep(field))
            .Select(Name)
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unreset.Count == 0, $"Neither a stop nor a code release resets:\n{string.Join('\n', unreset)}");
    }

    /// <summary>
    /// Tests the reader that the other tests lean on. Ends holds one field for each way of changing
    /// a static, and the result must be exactly the fields whose change counts as a reset. If
    /// StaticCode credited too much, the test above would pass while statics kept their state.
    /// </summary>
    [Fact]
    public void Only_a_fresh_value_or_an_emptying_call_at_an_end_counts_as_a_reset()
    {
        var code = StaticCode.Read([typeof(Ends).Assembly]);
        // The event is found here too: a field-like event has a private static field of the same
        // name behind it, which is why Changed is among the expected names.
        var reset = typeof(Ends).GetFields(BindingFlags.Static | BindingFlags.NonPublic)
            .Where(field => code.Reset.Contains(StaticCode.Key(field)))
            .Select(field => field.Name)
            .Order(StringComparer.Ordinal);
        // Ordinal order puts capital letters before the underscore, so Changed and Emptied come
        // first. The fields missing here are as much a part of the check: Filled, _counted,
        // _raised, _hooked, _lazy, _tested, _maybeFilled and _kept are all touched by Ends but
        // must not count.
        Assert.Equal(
            ["Changed", "Emptied", "_cleared", "_default", "_exchanged", "_forgotten", "_made", "_maybeEmptied", "_zeroed"], reset);
    }

    /// <summary>
    /// Looks at statics that outside code can fill with callbacks or objects, and asks that a code
    /// release resets them. MayStay is not consulted, as a reason to outlive a stop is no reason to
    /// hold a sub-app's code. The exceptions here are the callbacks in InstalledByTheSystem.
    /// </summary>
    [Fact]
    public void What_sub_app_code_can_hand_to_a_static_lets_go_of_that_code_when_it_is_released()
    {
        var assemblies = SystemAssemblies();
        var release = StaticCode.ReadRelease(assemblies);

        // GenericStatics is left out because IsOpenToAnyCode reads the field's present value, and
        // a field of an open generic type has none to read.
        var kept = MutableStatics(assemblies)
            .Where(field => IsOpenToAnyCode(field) && !release.Reset.Contains(StaticCode.Key(field)))
            .Select(Name)
            .Where(name => !InstalledByTheSystem.ContainsKey(name))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(kept.Count == 0, $"A sub-app's callbacks or objects outlive its code in:\n{string.Join('\n', kept)}");
    }

    /// <summary>
    /// Keeps the two lists honest. An entry fails here once its field is renamed, moved or removed,
    /// and also when the field stops being one that can change: a table turned from a Dictionary
    /// into an array or a FrozenDictionary is no longer listed, so its entry has to go.
    /// </summary>
    [Fact]
    public void Every_allowed_static_still_exists()
    {
        var assemblies = SystemAssemblies();
        // The definitions must be included, because entries such as
        // Lumwick.Orvu.SimWorld.EmptyList`1.Instance carry no type arguments, while MutableStatics
        // names a closing with its arguments in brackets.
        var names = MutableStatics(assemblies).Concat(GenericStatics(assemblies)).Select(Name).ToHashSet();
        Assert.All(MayStay.Keys.Concat(InstalledByTheSystem.Keys), name => Assert.Contains(name, names));
    }

    /// <summary>
    /// Statics that the ends of an object, and a stop's handler, change: some are reset, and the counts and the lazy lists are
    /// not, nor a count raised beside another list's emptying or beside the hand-over of a handler.
    /// </summary>
    private sealed class Ends : IDisposable
    {
        /// <summary>
        /// These fields are private, and the test asks for non-public statics alone, so a public
        /// field added here would be left out of its result. Any field added must also be placed on
        /// the right side of the expected list.
        /// </summary>
        private static readonly List<int> Emptied = [], Filled = [];
        private static int _counted, _raised, _hooked, _zeroed = 1;
        private static List<int>? _made, _lazy, _tested, _maybeEmptied = [], _maybeFilled = [];
        private static object? _cleared = new(), _exchanged = new(), _kept = new(), _forgotten = new();
        private static (int, int) _default = (1, 2);

        private static event Action? Changed;

        public void Dispose()
        {
            // A count is written at each end, but its new value depends on the old one, so it must
            // not pass for a reset.
            _counted++;
            (_lazy ??= []).Add(_counted);
            Filled.Add(_counted);
            // An assignment alone is not enough: the value comes from another static and may be an
            // old object, so _kept is not reset, while _cleared, set to null below, is.
            _kept = _cleared;
            _zeroed = 0;
            _made = [];
            _cleared = null;
            Emptied.Clear();
            // Stands right after the emptying of another field and is then passed to a call on
            // that same list. Neither may be credited to _raised, which only grows.
            _raised++;
            Emptied.Remove(_raised);
            // Taking a handler off is the one statement here that changes Changed, and it counts
            // as its reset; the Invoke after it merely reads the field.
            Changed -= Dispose;
            Changed?.Invoke();
            // The null-conditional form must be understood in both directions: the Clear counts
            // although it sits behind a null test, and the Add below does not, although it has the
            // same shape.
            _maybeEmptied?.Clear();
            _maybeFilled?.Add(_raised);
        }

        /// <summary>
        /// Makes Forget a handler of the engine's stop, which is how _forgotten comes to be reset.
        /// The count beside the subscription must not be credited with it.
        /// </summary>
        private static void Hook()
        {
            _hooked++;
            Engine.Stopped += Forget;
        }

        private static void Forget() => _forgotten = null;

        public void OnDestroy()
        {
            // The long form of the lazy list above: the assignment is reached only when the field
            // is null, so a list that already holds items survives it.
            if (_tested is null)
                _tested = [];

            _tested.Add(_zeroed + _default.Item1 + (_made?.Count ?? 0) + (_kept is null ? 0 : 1));
            // A whole struct set to its default has to count as a fresh value, just as null does
            // for a reference.
            _default = default;
            // Here the field is handed over by reference and no assignment to it is written, yet
            // the null that replaces its value must be recognized as a reset.
            Interlocked.Exchange(ref _exchanged, null);
        }
    }

    /// <summary>
    /// A static that any code can hand callbacks or objects to: a public field, event or settable property of a public type that
    /// holds callbacks, or one whose collection it can add to.
    /// </summary>
    private static bool IsOpenToAnyCode(FieldInfo field)
    {
        // The present value is judged first, by its actual type: a Dictionary of string to Action
        // counts as Objects because Action is a delegate, while a List of int does not, because
        // int can hold no sub-app object. Other fields are judged by their declared type, which
        // also works while no handler is set and the value is null.
        var holds = field.GetValue(null) is { } value && IsChangingCollection(value) && CanHoldSubAppCode(value.GetType())
            ? Holding.Objects
            : typeof(Delegate).IsAssignableFrom(field.FieldType) || field.FieldType.IsAssignableTo(typeof(SafeDelegateBase))
                ? Holding.Callbacks
                : Holding.Neither;
        // A type that is not visible outside its assembly cannot be named by other code, so its
        // fields are closed to it whatever their own access.
        if (!field.DeclaringType!.IsVisible || holds == Holding.Neither)
            return false;

        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // Takes the part after the last dot, which for an auto-property's hidden field is the
        // property's name, so that the property or event in front of the field can be looked up.
        var name = Name(field)[(Name(field).LastIndexOf('.') + 1)..];
        var property = field.DeclaringType.GetProperty(name, statics);
        // The accessor that matters depends on what is held. A public getter is enough to add to a
        // collection, whereas a single callback can be replaced only through a public setter. A
        // field with no property in front of it gives null here, which does not match.
        return field.IsPublic
            || field.DeclaringType.GetEvent(name, statics) is not null
            || (holds == Holding.Objects ? property?.GetMethod : property?.SetMethod) is { IsPublic: true };
    }

    /// <summary>Whether a value of the type can be, or hold, an object or callback of a sub-app's types.</summary>
    private static bool CanHoldSubAppCode(Type type) =>
        typeof(Delegate).IsAssignableFrom(type)
        || (type.IsGenericType && (type.IsValueType || type.Namespace!.StartsWith("System.Collections", StringComparison.Ordinal))
            ? type.GenericTypeArguments.Any(CanHoldSubAppCode)
            : !type.IsValueType && !type.IsSealed);

    /// <summary>
    /// What a static can take from outside code, which decides in IsOpenToAnyCode whether a public
    /// getter or a public setter opens it.
    /// </summary>
    private enum Holding
    {
        Neither,
        Callbacks,
        Objects,
    }

    /// <summary>The system's own assemblies: every one the executable ships, whether or not its code names it directly.</summary>
    /// <remarks>The compiler keeps only the references that code uses, so walking references would miss assemblies that only the app wires in.</remarks>
    private static List<Assembly> SystemAssemblies()
    {
        // The assemblies are looked for beside the running test assembly, so one that the build
        // does not copy there is not checked.
        var folder = Path.GetDirectoryName(typeof(StaticStateTests).Assembly.Location)!;
        // Files are chosen by name: Orvu.Desktop.dll is taken, while names ending in .Tests or
        // starting with Orvu.Testing are passed over. Types keep their own namespaces, so a static
        // of Lumwick.Platform is found if its type lives in one of these files. Loading by name
        // lets the tests see the statics that the running code uses, not those of a second copy.
        return Directory.EnumerateFiles(folder, "Orvu.*.dll")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => !name!.EndsWith(".Tests", StringComparison.Ordinal) && !name.StartsWith("Orvu.Testing", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(name => Assembly.Load(name!))
            .ToList();
    }

    /// <summary>
    /// The static fields that hold state, of types whose statics can be read: those that are neither constant nor read-only, and
    /// read-only ones that hold a collection that can change.
    /// </summary>
    /// <remarks>Their class constructors run here, before the engine starts, so that each field shows its first value.</remarks>
    private static List<FieldInfo> MutableStatics(List<Assembly> assemblies)
    {
        List<FieldInfo> fields = [];
        foreach (var type in WithClosedBases(assemblies.ToHashSet()))
        {
            // Open generics have no statics to read, and the compiler's lambda caches hold nothing of the run.
            if (type.ContainsGenericParameters || StaticCode.IsCompilerMade(type))
                continue;

            // A class constructor runs once in a process, so several tests may call this, but a
            // later call does not bring first values back.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Constants cannot change, and pointers are left out. A read-only field is judged by
            // the object it holds, so one declared as an interface still counts if a Dictionary is
            // behind it.
            fields.AddRange(type.GetFields(statics).Where(field => !field.IsLiteral && !field.FieldType.IsPointer
                && (!field.IsInitOnly || IsChangingCollection(field.GetValue(null)))));
        }

        return fields;
    }

    /// <summary>
    /// The static fields of generic types, read from their definitions, since each closing has statics of its own that no run can
    /// list: those that are neither constant nor read-only, and read-only ones whose declared type is a collection that can change.
    /// </summary>
    private static IEnumerable<FieldInfo> GenericStatics(List<Assembly> assemblies)
    {
        // DeclaredOnly leaves inherited fields to the type that declares them, so a field is not
        // listed again for each derived type.
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return assemblies.SelectMany(assembly => assembly.GetTypes())
            .Where(type => type.IsGenericTypeDefinition && !StaticCode.IsCompilerMade(type))
            .SelectMany(type => type.GetFields(statics))
            .Where(field => !field.IsLiteral && !field.FieldType.IsPointer
                && (!field.IsInitOnly || IsChangingCollectionType(field.FieldType)));
    }

    /// <summary>
    /// Judges by the declared type, as an open generic has no value to look at; an interface tells
    /// too little and is turned down. The namespace test is needed because an immutable list also
    /// has a public Add, though it returns a new list and leaves the old one as it was.
    /// </summary>
    private static bool IsChangingCollectionType(Type type) =>
        !type.IsArray && type != typeof(string) && !type.IsInterface
        && typeof(IEnumerable).IsAssignableFrom(type)
        && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen" or "System.Collections.ObjectModel")
        && type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(method => Changing.Contains(method.Name));

    /// <summary>A collection that code can add to or empty; a fixed table, such as an array of constants, is not one.</summary>
    private static bool IsChangingCollection(object? value) =>
        value is IEnumerable and not (string or Array)
        && value.GetType() is var type
        && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen" or "System.Collections.ObjectModel")
        && type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(method => Changing.Contains(method.Name));

    /// <summary>
    /// One public instance method with one of these names is enough, whatever its parameters. A
    /// collection that changes only through methods of other names would go unlisted, so its
    /// method's name has to be added here.
    /// </summary>
    private static readonly string[] Changing = ["Add", "TryAdd", "Push", "Enqueue", "Clear"];

    /// <summary>
    /// The assemblies' types, and the closed generic bases of their own that these derive from: each closing has its own statics.
    /// </summary>
    private static IEnumerable<Type> WithClosedBases(HashSet<Assembly> assemblies)
    {
        // Many types share a base, such as two classes that derive from the same closing, so this
        // set keeps each type from being given twice.
        HashSet<Type> seen = [];
        foreach (var type in assemblies.SelectMany(assembly => assembly.GetTypes()))
        {
            // Climbs from the type through its bases and stops at the first one outside the given
            // assemblies, such as object.
            for (var level = type; level is not null && assemblies.Contains(level.Assembly); level = level.BaseType)
            {
                // A plain base is skipped, since it comes up as a type of its own in the outer
                // loop. A closed generic base does not, because GetTypes gives only its
                // definition: for a class A deriving from SavableRecord of A, this gives A and
                // then that closing. Bases still open in a type parameter are given too, and
                // MutableStatics skips them.
                if ((level == type || level.IsConstructedGenericType) && seen.Add(level))
                    yield return level;
            }
        }
    }

    /// <summary>
    /// What a static holds, as far as a reset can tell: its values and the kinds and fields of its objects a few levels deep, the
    /// sizes of its collections and the methods of its delegates. A fresh object made by a reset looks like the first one.
    /// </summary>
    private static string Fingerprint(object? value, int depth = 0) => value switch
    {
        null or EngineObject { IsDestroyed: true } => "none",
        string text => $"\"{text}\"",
        Delegate handlers => string.Join('+', handlers.GetInvocationList().Select(handler => handler.Method.Name)),
        ICollection collection => $"{collection.GetType().Name}[{collection.Count}]",
        IEnumerable collection when IsChangingCollection(collection) => $"{collection.GetType().Name}[{Count(collection)}]",
        ValueType or Type or Assembly => $"{value}",
        _ when depth == FreshDepth => value.GetType().Name,
        _ => $"{value.GetType().Name}{{{string.Join(", ", InstanceFields(value.GetType())
            .Select(field => $"{field.Name}={Fingerprint(field.GetValue(value), depth + 1)}"))}}}",
    };

    /// <summary>
    /// Objects are opened at depths 0, 1 and 2, and at depth 3 shown by type name alone, which also
    /// ends the walk where objects refer back to each other. Strings, delegates and collections are
    /// matched earlier in the switch, so they show their content or size even at the last depth.
    /// </summary>
    private const int FreshDepth = 3;

    /// <summary>
    /// Needed for collections without the non-generic ICollection, such as HashSet, whose size
    /// Fingerprint cannot read from that interface. It walks the whole collection.
    /// </summary>
    private static int Count(IEnumerable collection)
    {
        var count = 0;
        foreach (var _ in collection)
            count++;

        return count;
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        // GetFields on a derived type does not return the private fields of its bases, so each
        // level is asked in turn. DeclaredOnly keeps inherited fields from appearing twice.
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in level.GetFields(instance))
                yield return field;
        }
    }

    private static string Clip(string text) => text.Length > 300 ? text[..300] + "..." : text;

    /// <summary>
    /// Whether a static may keep its state: it stands on the list by its own name, or for every closing of its type.
    /// </summary>
    private static bool MayKeep(FieldInfo field) =>
        MayStay.ContainsKey(Name(field))
        || (field.DeclaringType is { IsConstructedGenericType: true } type
            && MayStay.ContainsKey(Name(field, type.GetGenericTypeDefinition())));

    private static string Name(FieldInfo field) => Name(field, field.DeclaringType!);

    /// <summary>
    /// Builds the text that the lists are keyed by, so a change to its form breaks their entries.
    /// The type is passed separately so that MayKeep can name a closing's field under the generic
    /// definition.
    /// </summary>
    private static string Name(FieldInfo field, Type type)
    {
        var name = field.Name;
        // An auto-property's hidden field is named after the property in angle brackets, so
        // <FrameCount>k__BackingField becomes FrameCount. The index must be above 1 so that a name
        // starting with an empty pair of brackets is kept whole and not cut to nothing.
        if (name.StartsWith('<') && name.IndexOf('>') is var end and > 1)
            name = name[1..end];

        // The full name of a closing would spell out its arguments with their assemblies, so it is
        // put together from the definition's full name and the arguments' short names. A nested
        // type keeps the plus sign that FullName gives, as in CobaltMarten.VRef+Basic.Kinds.
        var typeName = type.IsConstructedGenericType
            ? $"{type.GetGenericTypeDefinition().FullName}[{string.Join(", ", type.GenericTypeArguments.Select(argument => argument.Name))}]"
            : type.FullName;
        return $"{typeName}.{name}";
    }
}
