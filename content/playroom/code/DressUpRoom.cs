using Lumwick.Orvu.Kits;

namespace Playroom;

/// <summary>A walking figure tries on shirts, each of which hides its everyday body; the dinosaur's brings a tail along.</summary>
[SceneEntrance("dressup")]
public sealed class DressUpRoom : Room
{
    public const string RedShirt = "templates/shirt-red.template.json";
    public const string BlueShirt = "templates/shirt-blue.template.json";
    public const string DinoShirt = "templates/shirt-dino.template.json";

    protected override void Furnish()
    {
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        var role = Rooms.Find<ChangeClothesRole>("character");
        foreach (var template in (string[])[RedShirt, BlueShirt, DinoShirt])
            role.AddCloth(resources.Load<SceneNode>(template).Result);

        Rooms.OnClick("red", () => Wear(role, "red", Words.Say("In the red shirt", "穿上了红衬衫")));
        Rooms.OnClick("blue", () => Wear(role, "blue", Words.Say("In the blue shirt", "穿上了蓝衬衫")));
        Rooms.OnClick("dino", () => Wear(role, "dino", Words.Say("Roar! A dinosaur with a tail", "嗷呜！长尾巴的小恐龙")));
        Rooms.OnClick("clear", () =>
        {
            role.ClearCloth(BodyPart.身体);
            Tell(Words.Say("In everyday clothes", "穿回平常的衣服"));
        });
        Tell(Words.Say("Pick a shirt", "挑一件衬衫"));
    }

    private void Wear(ChangeClothesRole role, string cloth, string worn)
    {
        try
        {
            role.ChangeCloth(cloth, BodyPart.身体);
            Tell(worn);
        }
        catch (ArgumentException failure)
        {
            // Only a shirt made wrong gets here: the child is told plainly, the grown-up finds why in the log.
            EngineLog.Error($"The playroom's {cloth} shirt cannot be worn: {failure.Message}");
            Tell(Words.Say("That shirt does not fit", "这件衬衫穿不上"));
        }
    }
}
