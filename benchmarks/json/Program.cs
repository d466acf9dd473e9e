/*
 * Times the LWJson reader against three ways of reading the same text with System.Text.Json, then
 * checks that two event types dispatch without allocating. Each reader has a visitor that boils
 * its tree down to one number, and these numbers must agree before anything is timed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumwick.Zorv;

const int Records = 1000;
const int Listeners = 8;

var text = LWJson.Serialize(Enumerable.Range(0, Records)
    .Select(id => new { id, name = $"item {id}", price = id * 0.25, owned = id % 2 == 0, tags = new[] { "toy", "new" } })
    .ToList());
var bytes = Encoding.UTF8.GetBytes(text);
// Key names and strings count by length, true as 1 and false as 0. Record 1 gives 20 for its keys,
// 1 + 6 + 0.25 + 0 for its plain values and 6 for its tags: 33.25.
var sum = Visit(LWJson.Deserialize(text)!);
// Exact comparison of doubles works here because each term is a multiple of 0.25, so that no sum
// is rounded.
if (sum != VisitPeer(JsonNode.Parse(text)!) || sum != VisitDocument(JsonDocument.Parse(text)) || sum != VisitDocument(JsonDocument.Parse(bytes)))
    throw new InvalidOperationException("The readers disagree.");

// The document over UTF-8 bytes is the strictest peer: it reads what a file or a reply holds, without a string between.
Figure.Ratio(
    "json-read-vs-stj", () => Visit(LWJson.Deserialize(text)!), () => VisitPeer(JsonNode.Parse(text)!), limit: Limit.AtMost(1.0));
Figure.Ratio("json-read-vs-jsondocument", () => Visit(LWJson.Deserialize(text)!), () => VisitDocument(JsonDocument.Parse(bytes)),
    limit: Limit.AtMost(1.0));
Figure.Ratio("json-read-vs-jsondocument-string", () => Visit(LWJson.Deserialize(text)!), () => VisitDocument(JsonDocument.Parse(text)),
    limit: Limit.None);

var total = 0;
var plain = new SimpleEvent<int, int>();
var ownerBound = new Verdalis.SimpleEvent<int>();
// Leaves 8 listeners on plain and 16 on ownerBound, half of those tied to an owner object. They
// are added before the measurement, so that just the triggers are counted.
for (var i = 0; i < Listeners; i++)
{
    plain.AddListener((first, second) => total += first + second);
    ownerBound.AddListener(value => total += value);
    ownerBound.AddListener(new Verdalis.SimpleDestroyable(), value => total += value);
}

Figure.Allocation("event-dispatch-alloc", () =>
{
    plain.Trigger(1, 2);
    ownerBound.Trigger(3);
}, limit: Limit.AtMost(0));

// Both visits read every value, because the peer decodes a node only when it is asked for.
static double Visit(LWJsonObject node) => node.Raw switch
{
    Dictionary<string, LWJsonObject> members => members.Sum(member => member.Key.Length + Visit(member.Value)),
    List<LWJsonObject> elements => elements.Sum(Visit),
    string value => value.Length,
    bool value => value ? 1 : 0,
    var number => Convert.ToDouble(number),
};

// Consumes the document: it is disposed on return, which gives its pooled memory back, so the walk
// must finish inside the using and the caller must not use it again.
static double VisitDocument(JsonDocument document)
{
    using (document)
        return VisitElement(document.RootElement);
}

// GetString makes a new string for each value, which the peer pays for as our reader does. False
// and null both fall to the last arm and count 0.
static double VisitElement(JsonElement element) => element.ValueKind switch
{
    JsonValueKind.Object => element.EnumerateObject().Sum(member => member.Name.Length + VisitElement(member.Value)),
    JsonValueKind.Array => element.EnumerateArray().Sum(VisitElement),
    JsonValueKind.String => element.GetString()!.Length,
    JsonValueKind.Number => element.GetDouble(),
    var kind => kind == JsonValueKind.True ? 1 : 0,
};

// JsonNode shows a JSON null as a null reference, which this walk does not accept; the generated
// records hold none.
static double VisitPeer(JsonNode node) => node switch
{
    JsonObject members => members.Sum(member => member.Key.Length + VisitPeer(member.Value!)),
    JsonArray elements => elements.Sum(element => VisitPeer(element!)),
    _ => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>().Length,
        JsonValueKind.Number => node.GetValue<double>(),
        var kind => kind == JsonValueKind.True ? 1 : 0,
    },
};
