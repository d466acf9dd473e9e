/*
 * Loads small scenes written as JSON, or builds nodes directly, and checks what script code then
 * reads from them: registered objects, labelled scene data, typed text fields, tied script objects
 * and right-to-left text. Tests that expect bad data to be reported compare the logged errors too,
 * as the lookups mostly answer with a first match, a default or null instead of throwing.
 */
using static ScriptRuntime.Kelpmoor.SECSDataItemField;

namespace ScriptRuntime.Tests;

public sealed class AuthoredDataTests : ScriptTest
{
    /// <summary>
    /// Each row holds a type, its text, the expected value and whether the text is legal. Illegal
    /// text gives the zero value of its type. Legal text may still be surprising: " 1" is false,
    /// "1,,2,3" skips the empty part and drops the surplus to give (1, 2), and a colour part of 51
    /// becomes 51 / 255 = 0.2.
    /// </summary>
    public static TheoryData<FieldType, string, object, bool> Conversions => new()
    {
        { FieldType.Int, "1,000", 1000, true },
        { FieldType.Int, "12.0", 12, true },
        { FieldType.Int, "12.5", 0, false },
        { FieldType.Float, " ", 0f, true },
        { FieldType.Float, "-1.5e1", -15f, true },
        { FieldType.Bool, "TRUE", true, true },
        { FieldType.Bool, " 1", false, true },
        { FieldType.Vector2, "1,,2,3", new Vector2(1, 2), true },
        { FieldType.Vector3, "1,2", Vector3.Zero, false },
        { FieldType.Vector4, "1,2,3,4,x", Vector4.Zero, false },
        { FieldType.Color, "255, 51, 0, 255", new Color(1, 0.2f, 0), true },
        { FieldType.Color, "256,0,0,255", Color.Clear, false },
        { FieldType.Color, "255,0,0", Color.Clear, false },
    };

    [Fact]
    public void Inactive_nodes_are_found_by_id_and_by_name_path_until_they_are_destroyed()
    {
        const string named = """ "components": [{ "$type": "RegisterObject", "goNameAsId": true, "goNameAsName": true }] """;
        // Field is inactive and has no RegisterObject, so it stands between Farm and Barn without
        // being registered itself. That gap is what the strict lookup from Farm refuses and the
        // loose one passes over; Cow lies directly under Barn, so there the strict one succeeds.
        var farm = LoadScene($$"""
            { "name": "Farm", {{named}}, "children": [{ "name": "Field", "active": false, "children": [
                { "name": "Barn", {{named}}, "children": [
                    { "name": "Node", "components": [{ "$type": "RegisterObject", "id": "cow", "name": "Cow" }] }] }] }] }
            """)[0];
        var (barn, cow) = (TPKMObjectRegistry.GetByID("Barn"), TPKMObjectRegistry.GetByID("cow")!);

        Assert.Equal("Node", cow.Name);
        Assert.Same(cow, TPKMObjectRegistry.GetByName(farm, ["Barn", "Cow"], strict: false));
        Assert.Null(TPKMObjectRegistry.GetByName(farm, ["Barn", "Cow"], strict: true));
        Assert.Same(cow, TPKMObjectRegistry.GetByName(barn, ["Cow"], strict: true));

        cow.DestroyNow();
        Assert.Null(TPKMObjectRegistry.GetByID("cow"));
        Assert.Null(TPKMObjectRegistry.GetByName(barn, ["Cow"], strict: false));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_first_component_of_a_node_and_the_first_node_of_an_id_stay_registered()
    {
        // The first node carries two components, of which only "a" may stay, and the second node
        // claims "a" again. Destroying that second node must not take away the entry that the
        // first one holds.
        var nodes = LoadScene("""
            { "components": [{ "$type": "RegisterObject", "id": "a" }, { "$type": "RegisterObject", "id": "b" }],
              "children": [{ "components": [{ "$type": "RegisterObject", "id": "child" }] }] },
            { "components": [{ "$type": "RegisterObject", "id": "a" }] }
            """);
        nodes[1].Destroy();
        Host.Step();

        Assert.Single(nodes[0].GetComponents<RegisterObject>());
        Assert.Same(nodes[0], TPKMObjectRegistry.GetByID("a"));
        Assert.NotNull(TPKMObjectRegistry.GetByID("child"));
        Assert.Null(TPKMObjectRegistry.GetByID("b"));
        // Both the number of errors and their order are checked: first the surplus component, then
        // the repeated id.
        Assert.Collection(
            Errors,
            error => Assert.StartsWith("不允许在一个SceneNode下挂在多个", error),
            error => Assert.Equal("duplicated id: a, stop registering.", error));
    }

    [Fact]
    public void A_moved_node_keeps_its_registered_parent_until_it_finds_another_and_then_comes_last_among_its_children()
    {
        const string twin = """{ "name": "Twin", "components": [{ "$type": "RegisterObject", "name": "Twin" }] }""";
        var nodes = LoadScene($$"""
            { "components": [{ "$type": "RegisterObject" }], "children": [{{twin}}, {{twin}}] },
            { "name": "Plain" }
            """);
        var (parent, plain) = (nodes[0], nodes[1]);
        var (first, second) = (parent.Transform.GetChild(0).Node, parent.Transform.GetChild(1).Node);
        Assert.Same(first, TPKMObjectRegistry.GetByName(parent, ["Twin"], strict: true));

        // Plain has no RegisterObject, so no new registered parent is found and the loose lookup
        // still reaches the node through the old one.
        first.Transform.SetParent(plain.Transform);
        Assert.Same(first, TPKMObjectRegistry.GetByName(parent, ["Twin"], strict: false));

        // Coming back puts the node behind its twin, so the shared name now leads to the second.
        // An empty path answers with the starting node itself.
        first.Transform.SetParent(parent.Transform);
        Assert.Same(second, TPKMObjectRegistry.GetByName(parent, ["Twin"], strict: true));
        Assert.Same(first, TPKMObjectRegistry.GetByName(first, [], strict: true));
    }

    [Fact]
    public void Scene_data_is_read_by_label_and_element_also_from_a_copy()
    {
        File.WriteAllText(
            Path.Combine(Host.DataFolder, "sheet.txt"),
            """{ "SheetDatas": [{ "SheetName": "Feed", "Datas": [["hay", "3"]] }] }""");
        // An entry's key is its label followed directly by its element, as in "easy" + "cows". The
        // lookups run on the instantiated copy, so "./Gate" has to lead to the copy's own child.
        var node = LoadScene("""
            { "children": [{ "name": "Gate" }], "components": [
                { "$type": "SceneData", "LabelData": ["easy", "hard"],
                  "IntDatas": [{ "Key": "easycows", "Value": 2 }, { "Key": "hardcows", "Value": 7 }],
                  "BoolDatas": [{ "Key": "twice" }, { "Key": "twice" }],
                  "TransformDatas": [{ "Key": "easygate", "Value": "./Gate" }],
                  "AssetReferenceSceneNodeDatas": [{ "Key": "easycalf", "Value": "calf.template.json" }],
                  "TextAssetDatas": [{ "Key": "easyfeed", "Value": "sheet.txt" }] },
                { "$type": "SceneDataArray", "LabelData": ["all"],
                  "Vector2Datas": [{ "Key": "allposts", "Value": [[1, 2], [3, 4]] }],
                  "TextAssetDatas": [{ "Key": "allfeed", "Value": ["sheet.txt", "sheet.txt"] }] }] }
            """)[0].Instantiate();
        var (data, arrays) = (node.GetComponent<SceneData>()!, node.GetComponent<SceneDataArray>()!);

        // Without a label the first one, "easy", is used and gives 2; "hard" gives 7; a missing
        // entry gives 0. The array component below answers null instead.
        Assert.Equal([2, 7, 0], [data.GetInt("cows"), data.GetInt("hard", "cows"), data.GetInt("hens")]);
        Assert.Same(node.Transform.GetChild(0), data.GetTransform("gate"));
        Assert.Equal("calf.template.json", data.GetAssetReferenceSceneNode("calf")!.Key);
        Assert.Equal(["hay", "3"], data.GetExcelData("feed").SheetDatas![0].Datas![0]);
        Assert.True(data.Contain("hard", "cows", SceneDataType.Int));
        // The entry exists, but it is found only when its kind is named: leaving the kind out, or
        // passing Null, gives false.
        Assert.False(data.Contain("hard", "cows") || data.Contain("hard", "cows", SceneDataType.Null));
        // The repeated key makes even a lookup of another key throw, and the message names the
        // repeated one.
        Assert.Contains("twice", Assert.Throws<ArgumentException>(() => data.GetBool("any")).Message);

        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], arrays.GetVector2("posts")!);
        Assert.Equal(["Feed", "Feed"], arrays.GetExcelData("feed").Select(book => book.SheetDatas![0].SheetName));
        Assert.Null(arrays.GetInt("cows"));
    }

    [Fact]
    public void Entries_of_every_kind_can_be_added_renamed_and_removed()
    {
        var data = new SceneNode().AddComponent<SceneData>();
        // Runs over the numeric values 1 to 33, so a kind added beyond them is not covered until
        // the bound is raised.
        for (var kind = (SceneDataType)1; kind <= (SceneDataType)33; kind++)
        {
            data.AddValueData(kind, "old");
            data.AddValueData(kind, "other");
            Assert.True(data.Contain("", "old", kind));

            data.ChangeValueDataKey(kind, "old", "new");
            // Removal goes by index, so the index is looked up after the rename. The check that
            // follows splits the key as "n" + "ew", since only the joined text counts.
            data.RemoveValueData(kind, data.GetIndex(kind, "other"));
            Assert.True(data.Contain("n", "ew", kind));
        }

        Assert.Equal(Color.White, data.GetColor(null, "new"));
        // With no label given the first is wanted, and this component has none; the null label
        // above avoids that by using the key alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetColor("new"));
    }

    [Theory]
    [MemberData(nameof(Conversions), DisableDiscoveryEnumeration = true)]
    public void Text_fields_convert_or_are_logged(FieldType type, string text, object expected, bool legal)
    {
        // Relies on each type in the rows having a counterpart named with "Array" at its end, as
        // Int has IntArray.
        var arrayType = Enum.Parse<FieldType>($"{type}Array");

        Assert.Equal(expected, ConvertVal(new() { type = type, value = text }));
        Assert.Equal(expected, Assert.Single((Array)ConvertVal(new() { type = arrayType, valueArr = [text] })!));
        // Illegal text is logged once by the single conversion and once by the array one, hence 2.
        Assert.Equal(legal ? 0 : 2, Errors.Count());
    }

    [Fact]
    public void Typed_fields_are_found_by_full_name_before_short_name_and_the_first_of_a_name_wins()
    {
        var node = LoadScene("""
            { "components": [
                { "$type": "SECSData", "entries": [
                    { "typeName": "Hinge", "compName": "top", "fields": [{ "fieldName": "turns", "value": "1" }] },
                    { "typeName": "Game.Door+Hinge", "fields": [{ "fieldName": "turns", "value": "2" }] }] },
                { "$type": "SSimpleData", "fields": [{ "fieldName": "n", "value": "3" }, { "fieldName": "n", "value": "4" }] }] }
            """)[0];
        var data = node.GetComponent<SECSData>()!;

        // The full name wins with 2, although the entry with the short name comes first. Asking
        // for "top" leaves only the short-named entry, which gives 1, and "bottom" matches
        // neither.
        Assert.Equal(2, data.GetData("Game.Door+Hinge")!.FieldCache["turns"]);
        Assert.Equal(1, data.GetData("Game.Door+Hinge", "top")!.FieldCache["turns"]);
        Assert.Null(data.GetData("Game.Door+Hinge", "bottom"));
        Assert.Equal(3, node.GetComponent<SSimpleData>()!.GetValue("n"));
        Assert.Equal(["SECSData中包含重复的fieldName：n"], Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_node_disposes_its_script_object_unless_the_tie_was_broken(bool broken)
    {
        var (node, script) = (new SceneNode(), new SObjectInternal());
        node.AddComponent<SEntityRef>().__SetInstance__(script);
        // Breaking the tie without destroying the script at once leaves it alive, and the node's
        // end no longer reaches it.
        if (broken)
            SEntityRef.BreakRef(node, destroyRefScriptImmediately: false);

        node.DestroyNow();

        Assert.Equal(!broken, script.Destroyed);
    }

    [Theory]
    [InlineData("aa bb", "aa bb")]
    [InlineData("aa bb cc", "bb cc\naa")]
    [InlineData("aa bb cccccccccccc", "cccccccccccc\naa bb")]
    [InlineData("", "old")]
    public void Right_to_left_text_is_broken_from_its_end(string text, string expected)
    {
        var label = RectTransform.Create("Label", null).Node.AddComponent<Text>();
        // Known content beforehand shows that empty text leaves the label as it was.
        label.Content = "old";
        // The width is measured with the label itself, so the cases don't depend on the font's
        // metrics. It has room for two short words but not three: "aa bb cc" fills its first line
        // from the end with "bb cc" and leaves "aa" for the next. A word wider than the line stays
        // uncut on a line of its own.
        label.RectTransform.SizeDelta = new(label.MeasureWidth("aa bb c"), 100);

        InternationalTool.ArabicMultiLine(label, text);

        Assert.Equal(expected, label.Content);
    }
}
