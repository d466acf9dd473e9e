/*
 * Loads a small scene whose Data node carries a VqAutoSetSceneData and checks how its named slots
 * and lists answer reads, writes and deletes. Loaded packs the Scene text into a sub-app, mounts
 * it, loads the scene and hands back the component that the tests work on. One test runs a table
 * of cases in order against a single component, so earlier writes shape later reads. The other
 * covers how a list reacts to a change of kind and what happens when the node is destroyed.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Orvu.Stories.Tests;

public sealed class DataSlotTests : StoryRig
{
    /// <summary>
    /// Some records are uneven on purpose: "unlisted" has a record but no place in LabelName,
    /// "empty" has no VqObjectDataList at all, and the element of "spots" gives a single number
    /// where the slot "spot" gives three. The cases below rely on each of these.
    /// </summary>
    private const string Scene = """
        { "nodes": [
          { "name": "Hero" },
          { "name": "Data", "components": [{ "$type": "VqAutoSetSceneData",
            "LabelName": ["speed", "title", "hero", "tint", "spot"],
            "LabelNameList": ["numbers", "empty", "nodes", "spots"],
            "LabelAllSceneNodes": [
              { "Key": "speed", "vqAutoSetSceneDataEnum": "Int", "vqIntData": { "Value": 3 } },
              { "Key": "title", "vqAutoSetSceneDataEnum": "String", "vqStringData": { "Value": "Hi" } },
              { "Key": "hero", "vqAutoSetSceneDataEnum": "SceneNode", "vqSceneNodeData": { "Value": "#Hero" } },
              { "Key": "tint", "vqAutoSetSceneDataEnum": "Color", "vqColorData": { "Value": [1, 0, 0, 1] } },
              { "Key": "spot", "vqAutoSetSceneDataEnum": "Vector3", "vqVector3Data": { "Value": [1, 2, 3] } },
              { "Key": "unlisted", "vqAutoSetSceneDataEnum": "Int", "vqIntData": { "Value": 9 } }
            ],
            "LabellAllSceneNodeSList": [
              { "ListName": "numbers", "VqAutoDataType": "Int", "VqObjectDataList": [
                { "vqAutoSetSceneDataEnum": "Int", "vqIntData": { "Value": 1 } },
                { "vqAutoSetSceneDataEnum": "Int", "vqIntData": { "Value": 2 } } ] },
              { "ListName": "empty", "VqAutoDataType": "Float" },
              { "ListName": "nodes", "VqAutoDataType": "SceneNode", "VqObjectDataList": [
                { "vqAutoSetSceneDataEnum": "SceneNode", "vqSceneNodeData": { "Value": "#Hero" } } ] },
              { "ListName": "spots", "VqAutoDataType": "Vector3", "VqObjectDataList": [
                { "vqAutoSetSceneDataEnum": "Vector3", "vqVector3Data": { "Value": 1 } } ] }
            ] }] }
        ] }
        """;

    [Fact]
    public void Slots_read_write_and_delete_by_their_listed_names()
    {
        var data = Loaded();
        // The node exists only once Loaded has run, so this lookup has to come second.
        var hero = SceneNode.Find("Hero");
        // Each act is a delegate, so nothing here runs until the assertion walks the array from
        // top to bottom. The order matters: "speed" must still be 3 after the refused float and
        // before 7 is written, and the count of 5 is the six authored records less the deleted
        // "title".
        var cases = new (string Case, Func<object?> Act, object? Expected)[]
        {
            ("an int", () => data.GetValue("speed"), 3),
            ("a text", () => data.GetValue("title"), "Hi"),
            ("a node", () => data.GetValue("hero"), hero),
            ("a colour", () => data.GetValue("tint"), new Color(1, 0, 0, 1)),
            ("a vector", () => data.GetValue("spot"), new Vector3(1, 2, 3)),
            ("a record whose name is not listed", () => data.GetValue("unlisted"), null),
            ("a float into an int", () => Catch(() => data.SetValue("speed", 2.5f)), nameof(InvalidCastException)),
            ("the int after it", () => data.GetValue("speed"), 3),
            ("none into an int", () => Catch(() => data.SetValue("speed", null)), nameof(InvalidCastException)),
            ("an int into an int", () => { data.SetValue("speed", 7); return data.GetValue("speed"); }, 7),
            ("none into a text", () => { data.SetValue("title", null); return data.GetValue("title"); }, null),
            ("a list", () => string.Join(",", data.GetListValue("numbers")!), "1,2"),
            ("a typed list", () => data.GetValueList<int>("numbers")!.Sum(), 3),
            ("a list of another type", () => Catch(() => data.GetValueList<string>("numbers")), nameof(InvalidCastException)),
            ("an empty list", () => data.GetListValue("empty")!.Count, 0),
            ("a list of nodes", () => data.GetValueList<SceneNode>("nodes")!.Single(), hero),
            ("an unknown list", () => data.GetListValue("nowhere"), null),
            ("a label", () => data.LabelAllSceneNodes[0].GetValueType(), "int"),
            ("a node's label", () => data.LabelAllSceneNodes[2].GetValueType(), "SceneNode"),
            ("a vector's label", () => data.LabelAllSceneNodes[4].GetValueType(), "Vector3"),
            ("a vector element's label", () => data.LabellAllSceneNodeSList[3].VqObjectDataList[0].GetValueType(), "类型不存在"),
            ("a deleted value", () => { data.DeleValue("title"); return data.GetValue("title"); }, null),
            ("what a delete leaves", () => data.LabelAllSceneNodes.Count, 5),
        };

        // Equals compares boxed values, so the type must match as well as the number: an int 3
        // does not equal a float 3. The case name is the failure message, which tells which row
        // broke.
        Assert.All(cases, entry => Assert.True(Equals(entry.Expected, entry.Act()), entry.Case));
        // The reads of "unlisted" and "nowhere" in the table log these messages besides returning
        // null, so the log can be checked only after the cases have run.
        Assert.Contains("unlisted：得不到对应的物体", Errors);
        Assert.Contains("nowhere：得不到对应的集合", Errors);
    }

    [Fact]
    public void A_list_keeps_its_elements_for_its_own_kind_and_gives_way_to_one_of_a_new_kind()
    {
        // A new list already holds one element of its kind, so one Add makes two, and a reset to
        // the same kind keeps both.
        var list = new AutoListData("numbers", VqAutoSetSceneDataEnum.Int);
        list.VqObjectDataList.Add(new(VqAutoSetSceneDataEnum.Int));
        list.ResetDataType(VqAutoSetSceneDataEnum.Int);
        Assert.Equal(2, list.VqObjectDataList.Count);

        // Changing the kind drops both Int elements and leaves one fresh String element.
        list.ResetDataType(VqAutoSetSceneDataEnum.String);
        Assert.Equal("string", Assert.Single(list.VqObjectDataList).GetValueType());

        // The callback must run once and then be cleared, so the tuple expects a count of 1 and a
        // null DestoryAc.
        var destroyed = 0;
        var data = Loaded();
        data.DestoryAc = () => destroyed++;
        data.Node.DestroyNow();
        Assert.Equal((1, null), (destroyed, data.DestoryAc));
    }

    /// <summary>
    /// Returns the short name of the exact exception type, or null when nothing was thrown, so that
    /// a case expecting an exception fails if the act succeeds.
    /// </summary>
    private static string? Catch(Action act)
    {
        try
        {
            act();
            return null;
        }
        catch (Exception failure)
        {
            return failure.GetType().Name;
        }
    }

    private VqAutoSetSceneData Loaded()
    {
        var subApp = new TestSubApp(Host.DataFolder, "story").With("scenes/data.scene.json", Scene);
        subApp.Pack(TestSubApp.WithoutCode);
        var scene = Host.Run(subApp.Mount(Host).LoadSceneAsync("scenes/data.scene.json", activateOnLoad: true, additive: true));
        // Passes the load's own exception as the message, which would otherwise be lost behind a
        // plain false.
        Assert.True(scene.IsLoaded, scene.Exception?.ToString());
        return SceneNode.Find("Data")!.GetComponent<VqAutoSetSceneData>()!;
    }
}
