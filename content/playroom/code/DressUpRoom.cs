using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>A walking figure tries on shirts: each hides its everyday body, and one that cannot fit leaves nothing on it.</summary>
[SceneEntrance("dressup")]
public sealed class DressUpRoom : Room
{
    public const string RedShirt = "templates/shirt-red.template.json";
    public const string BlueShirt = "templates/shirt-blue.template.json";
    public const string OddShirt = "templates/shirt-odd.template.json";

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        var role = Rooms.Find<ChangeClothesRole>("character");
        foreach (var template in (string[])[RedShirt, BlueShirt, OddShirt])
            role.AddCloth(resources.Load<SceneNode>(template).Result);

        Rooms.OnClick("red", () => Wear(role, "red", "In the red shirt"));
        Rooms.OnClick("blue", () => Wear(role, "blue", "In the blue shirt"));
        Rooms.OnClick("odd", () => Wear(role, "odd", "In the odd shirt"));
        Rooms.OnClick("clear", () =>
        {
            role.ClearCloth(BodyPart.身体);
            Tell("In everyday clothes");
        });
        Tell("Pick a shirt");
    }

    private void Wear(ChangeClothesRole role, string cloth, string worn)
    {
        try
        {
            role.ChangeCloth(cloth, BodyPart.身体);
            Tell(worn);
        }
        catch (ArgumentException)
        {
            Tell("That shirt does not fit");
        }
    }
}
