/*
 * Drives a ChangeClothesRole through registering, wearing, clearing and destroying clothes, and
 * reads the outcome from the character's node tree. The constructor registers five templates but
 * wears none, so each test starts with the default body and cap showing. A worn piece is found by
 * cloth name and body key, and it may be hidden and still be found. Where a test checks that a
 * node has gone from the tree, it steps the host first, so that a destruction left to the end of
 * the frame has taken place.
 */
using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A character of four bones, its own body and cap, and sleeves, hats and a broken tail to wear, from the files beside.</summary>
public sealed class DressUpTests : KitTest
{
    /// <summary>
    /// The string form of BodyPart.身体. Tests wear with one form and look up with the other, so both
    /// must reach the same slot.
    /// </summary>
    private const string Body = "身体";
    private const string Head = "头部";

    private readonly AssetFolder _store = new(Path.Combine(Repository.Root, "tests", "kits", "dressup"));
    private readonly ChangeClothesRole _role;
    private readonly Transform _character;

    public DressUpTests()
    {
        TestServices.UseEngineLog();
        _role = _store.Load<SceneNode>("character.template.json").Instantiate().GetComponent<ChangeClothesRole>()!;
        _character = _role.Transform;
        // These are file names. The clothes go by the ClothName inside, so shirt-red is worn as
        // "red", hat as "party" and lost-hat as "lost".
        foreach (var name in (string[])["shirt-red", "shirt-blue", "hat", "lost-hat", "broken"])
            _role.AddCloth(Template(name));
    }

    public override void Dispose()
    {
        // The base class disposes the host, so the store is released while the engine still runs.
        _store.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_worn_sleeve_moves_onto_the_skeleton_hides_the_default_body_and_is_built_once()
    {
        _role.ChangeCloth("red", BodyPart.身体);
        Host.Step();

        var sleeve = Assert.Single(_role.GetCurClothSceneNodes("red", Body)!);
        Assert.Equal(_character, sleeve.Transform.Parent);
        var renderer = sleeve.GetComponent<SkinnedMeshRenderer>()!;
        var arm = _character.Find("Hips/Spine/ArmL")!;
        // The renderer must point at the character's own bones, not at those of the template. Cuff
        // is not one of the character's four bones: it comes with the sleeve and is hung under
        // ArmL with its local position kept.
        Assert.Equal([_character.Find("Hips/Spine"), arm, arm.Find("Cuff")], renderer.Bones);
        Assert.Equal(_character.Find("Hips"), renderer.RootBone);
        Assert.Equal(new Vector3(-0.5f, 0, 0), arm.Find("Cuff")!.localPosition);
        Assert.False(Default().ActiveSelf);
        Assert.Null(_character.Find("Shirt(Clone)"));
        // The three children are Body, Hips and the sleeve. A count of four would mean that the
        // template's instance or a second sleeve was left behind.
        Assert.Equal(3, _character.ChildCount);

        _role.ChangeCloth("red", Body);
        Host.Step();
        Assert.Equal(sleeve, Assert.Single(_role.GetCurClothSceneNodes("red", Body)!));
        Assert.Equal(3, _character.ChildCount);
    }

    [Fact]
    public void A_second_cloth_on_the_key_hides_the_first_clearing_shows_the_default_and_wearing_again_shows_the_hidden_piece()
    {
        _role.ChangeCloth("red", Body);
        _role.ChangeCloth("blue", Body);
        // A lookup returns hidden pieces too, so red is still found after blue has taken its
        // place.
        var (red, blue) = (Piece("red"), Piece("blue"));
        Assert.False(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);
        Assert.False(Default().ActiveSelf);

        _role.ClearCloth(BodyPart.身体);
        Assert.True(Default().ActiveSelf);
        Assert.False(red.ActiveSelf || blue.ActiveSelf);

        // Without a key the cloth is worn by name alone, and the hidden piece is shown again
        // instead of a new one being built.
        _role.ChangeCloth("red");
        Assert.Equal(red, Piece("red"));
        Assert.True(red.ActiveSelf);
        Assert.False(blue.ActiveSelf);
        Assert.False(Default().ActiveSelf);

        // Destroying the hidden blue piece leaves the default hidden; destroying the worn red one shows it.
        _role.DestroyCloth("blue", Body);
        Assert.False(Default().ActiveSelf);
        Assert.Null(_role.GetCurClothSceneNodes("blue", Body));
        // With isCopy false the caller holds the role's own list, which empties when the piece is
        // destroyed. The default is a copy, which keeps its entry although the node in it is dead.
        var live = _role.GetCurClothSceneNodes("red", Body, isCopy: false)!;
        var copy = _role.GetCurClothSceneNodes("red", Body)!;
        _role.DestroyCloth(Body);
        Host.Step();
        Assert.True(Default().ActiveSelf);
        Assert.Empty(live);
        Assert.Single(copy);
        Assert.False(red.IsAlive());
    }

    [Fact]
    public void Clearing_by_name_destroying_the_inactive_and_destroying_all_keep_the_default_parts_right()
    {
        _role.ChangeCloth("red", Body);
        _role.ChangeCloth("party", Head);
        Assert.False(DefaultCap().ActiveSelf);
        _role.ClearClothByName("party");
        Assert.True(DefaultCap().ActiveSelf);

        // Clearing only hid the party hat, so it counts as inactive and is forgotten here, while
        // the worn red sleeve stays.
        _role.DestroyInactiveCloth();
        Assert.Null(_role.GetCurClothSceneNodes("party", Head));
        Assert.NotNull(_role.GetCurClothSceneNodes("red", Body));

        // Forgotten, the whole cloth is built again from its templates.
        _role.ChangeCloth("party");
        Assert.Single(_role.GetCurClothSceneNodes("party", Head)!);
        _role.DestroyAllCloth();
        Assert.True(Default().ActiveSelf);
        Assert.True(DefaultCap().ActiveSelf);
        Assert.Null(_role.GetCurClothSceneNodes("red", Body));
    }

    [Fact]
    public void A_rigid_hat_hangs_at_its_bone_and_one_for_a_missing_bone_is_destroyed_yet_hides_the_default()
    {
        _role.ChangeCloth("party", Head);
        var hat = Assert.Single(_role.GetCurClothSceneNodes("party", Head)!);
        Assert.Equal(_character.Find("Hips/Spine/Neck"), hat.Transform.Parent);
        // The hat takes its place from the bone alone: no offset or scale of its own remains after
        // it is hung.
        Assert.Equal((Vector3.Zero, Vector3.One), (hat.Transform.localPosition, hat.Transform.localScale));

        _role.ChangeCloth("lost", Head);
        Host.Step();
        // The new piece is gone, yet the switch on the key has happened: neither the party hat nor
        // the default cap shows, and the head stays bare.
        Assert.Null(_role.GetCurClothSceneNodes("lost", Head));
        Assert.False(DefaultCap().ActiveSelf);
        Assert.False(hat.ActiveSelf);
        Assert.Null(_character.Find("LostHat(Clone)"));
    }

    [Fact]
    public void Of_two_pieces_on_one_template_node_each_key_wears_its_own()
    {
        _role.AddCloth(_store.Load<SceneNode>("pair.template.json"));
        // The node carries two PartCloth components, and adding the node registers both under one
        // cloth name.
        Assert.Equal(2, _role.PartClothes.Count(part => part?.ClothName == "pair"));

        _role.ChangeCloth("pair", BodyPart.双手);

        var band = Assert.Single(_role.GetCurClothSceneNodes("pair", BodyPart.双手)!);
        Assert.Equal(_character.Find("Hips/Spine/ArmL"), band.Transform.Parent);
        // Wearing by key builds just that piece. The other half of the pair is not even made, so
        // the cap still shows.
        Assert.Null(_role.GetCurClothSceneNodes("pair", Head));
        Assert.True(DefaultCap().ActiveSelf);

        // Wearing the node wears both, each on its own bone.
        _role.ChangeCloth(_store.Load<SceneNode>("pair.template.json"));
        Assert.Equal(_character.Find("Hips/Spine/Neck"), Assert.Single(_role.GetCurClothSceneNodes("pair", Head)!).Transform.Parent);
        Assert.Equal(band, Assert.Single(_role.GetCurClothSceneNodes("pair", BodyPart.双手)!));
    }

    [Fact]
    public void A_piece_with_a_bone_that_does_not_fit_raises_and_leaves_nothing_behind()
    {
        var error = Assert.Throws<ArgumentNullException>(() => _role.ChangeCloth("broken", Body));
        Assert.Equal("roleBone", error.ParamName);
        Assert.StartsWith("换装：看到这个异常，一般是相对路径有问题:", error.Message);
        Host.Step();

        // The failure comes midway, so the bone and the piece added before it must be taken away
        // again. Only Body and Hips remain as children.
        Assert.Null(_character.Find("Hips/Spine/TailBone"));
        Assert.Equal(2, _character.ChildCount);
        Assert.Empty(_role.GetCurClothSceneNodes("broken", Body) ?? []);

        // The role must stay usable after the exception.
        _role.ChangeCloth("red", Body);
        Assert.NotNull(Piece("red"));
    }

    [Fact]
    public void Registering_keeps_the_first_template_of_a_cloth_and_key_unless_told_to_replace_and_removing_goes_by_key_or_name()
    {
        var red = Template("shirt-red");
        // A copy of the blue shirt renamed to "red" collides with the registered red on both name
        // and key. Renaming an instance leaves the stored template as it was.
        var other = Template("shirt-blue").Node.Instantiate().GetComponent<PartCloth>()!;
        other.ClothName = "red";
        _role.AddCloth(other);
        Assert.Equal(red, _role.PartClothes.Single(part => part!.ClothName == "red"));
        _role.AddCloth(other, isReplace: true);
        Assert.Equal(other, _role.PartClothes.Single(part => part!.ClothName == "red"));

        _role.RemoveCloth(BodyPart.身体);
        // Removing by key takes the replaced red, the blue and the broken piece, which share the
        // body key, and keeps the order of the rest.
        Assert.Equal(["party", "lost"], _role.PartClothes.Select(part => part!.ClothName));
        _role.RemoveClothByName("party");
        _role.RemoveCloth("lost", Head);
        Assert.Empty(_role.PartClothes);
    }

    [Theory]
    [InlineData(false, "Spine/Neck")]
    [InlineData(true, "Hips/Spine/Neck")]
    public void Relative_paths_run_from_below_the_root_or_from_it(bool includeRoot, string path)
    {
        var hips = _character.Find("Hips")!;
        Assert.Equal(path, PartCloth.GetRelativePath(hips.Find("Spine/Neck"), hips, includeRoot));
        // The root's path to itself is empty, or its own name when the root is included; a null
        // bone gives null, not an empty path.
        Assert.Equal(includeRoot ? "Hips" : "", PartCloth.GetRelativePath(hips, hips, includeRoot));
        Assert.Null(PartCloth.GetRelativePath(null, hips, includeRoot));
    }

    [Fact]
    public void A_character_without_a_root_bone_says_so_once_and_a_fixed_slot_s_key_cannot_be_set()
    {
        var bare = new SceneNode("Bare").AddComponent<ChangeClothesRole>();
        bare.AddCloth(Template("hat"));
        bare.ChangeCloth("party", Head);
        // Both adding and wearing ran on this character without bones, yet the message may appear
        // only once.
        Assert.Single(Logged, message => message == "换装：初始化自身的时候RootBone为空，不再初始化自身。");

        var error = Assert.Throws<ArgumentException>(() => Template("hat").BodyKey = "帽子");
        Assert.StartsWith("换装：动态设置部位Key仅限于自定义", error.Message);
    }

    [Fact]
    public void Blend_shapes_are_set_and_read_by_name_and_an_unknown_name_is_left_alone()
    {
        var renderer = new SceneNode("Face").AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.Up, Vector3.Right]);
        mesh.AddBlendShapeFrame("Smile", 100, [Vector3.Up, Vector3.Zero, Vector3.Zero]);
        renderer.SharedMesh = mesh;

        renderer.SetBlendShapeWeightToName("Smile", 40);
        // The mesh has no such shape: setting it does nothing, reading it gives 0, and Smile keeps
        // its 40.
        renderer.SetBlendShapeWeightToName("Frown", 90);
        Assert.Equal(40, renderer.GetBlendShapeWeightToName("Smile"));
        Assert.Equal(0, renderer.GetBlendShapeWeightToName("Frown"));
        Assert.Equal(40, renderer.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// Loading a name again must give the same object, since the registering test compares the
    /// result with what the constructor registered.
    /// </summary>
    private PartCloth Template(string name) => _store.Load<SceneNode>(name + ".template.json").GetComponent<PartCloth>()!;

    /// <summary>
    /// Fails unless exactly one piece, shown or hidden, exists for the cloth on the body key.
    /// </summary>
    private SceneNode Piece(string cloth) => Assert.Single(_role.GetCurClothSceneNodes(cloth, Body)!);

    /// <summary>
    /// "Body" here is the name of a node, not the constant Body, which holds a key. Find reaches
    /// the node while it is hidden too.
    /// </summary>
    private SceneNode Default() => _character.Find("Body")!.Node;

    private SceneNode DefaultCap() => _character.Find("Hips/Spine/Neck/Cap")!.Node;
}
