/*
 * Writes a button authored as JSON to the host's data folder, loads it as a template, places an
 * instance under the canvas and taps it. The `Ringer` component takes its calls both from the
 * authored entries and from an override in code, and records them in one list, so a single
 * comparison checks which calls came and in what order.
 */
namespace Lumwick.Platform.UI.Tests;

public sealed class EventTriggerTests : UITest
{
    // A button whose press and release are authored; its own subclass also hears the click in code.
    private const string Button = """
        { "name": "Bell", "components": [
          { "$type": "Image" },
          { "$type": "Ringer", "Triggers": [
            { "eventID": "PointerDown", "callback": [
              { "target": ".", "method": "Ring", "passValue": true }, { "target": ".", "method": "Note", "argument": "down" }] },
            { "eventID": "PointerUp", "callback": [{ "target": ".", "method": "Note", "argument": "up" }] }] }] }
        """;

    [Fact]
    public void A_subclass_authored_in_a_scene_gets_its_entries_calls_and_its_own_overrides()
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "bell.template.json"), Button);
        var ringer = new AssetFolder(Host.DataFolder).Load<Ringer>("bell.template.json").Instantiate();
        var rect = (RectTransform)ringer.Transform;
        rect.SetParent(Canvas.Transform, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(50, 50);

        Touch(new Vector2(50, 50));

        // Finger 0 gives the id in "rung by 0". The two calls of the press run in authored order,
        // and the click, which no entry names, comes after the release.
        Assert.Equal(["rung by 0", "down", "up", "clicked"], ringer.Heard);
    }

    public sealed class Ringer : EventTrigger
    {
        public List<string> Heard { get; } = [];

        public void Ring(PointerEventData press) => Heard.Add($"rung by {press.PointerId}");

        public void Note(string text) => Heard.Add(text);

        public override void OnPointerClick(PointerEventData eventData) => Heard.Add("clicked");
    }
}
