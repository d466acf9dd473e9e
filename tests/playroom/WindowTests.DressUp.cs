using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    private static readonly Color32 Skin = new(0xf2, 0xc4, 0x9b, 255);
    private static readonly Color32 Red = new(0xd8, 0x3a, 0x3a, 255);
    private static readonly Color32 Blue = new(0x3a, 0x6a, 0xd8, 255);
    private static readonly Color32 Backdrop = new(0xff, 0xf3, 0xd6, 255);

    [Fact]
    public void A_worn_shirt_swings_with_the_walking_arm_a_second_hides_it_clearing_shows_the_body_and_the_dinosaur_s_has_a_tail()
    {
        Enter("scenes/dressup.scene.json");
        Assert.Equal("Pick a shirt", Status);
        var role = Scenes.FindComponents<ChangeClothesRole>().Single();
        var figure = role.Transform;
        var arm = figure.Find("Hips/Spine/ArmL")!;
        AssertNear(Skin, Near(RealWindow.Capture("dressup-everyday"), arm));

        Click("red");
        Assert.Equal("In the red shirt", Status);

        // From the arm at rest to the arm swung out: the stepped clock reaches both within one stride, whatever the phase
        // in which the click left the walk.
        _window.RunUntil(() => MathF.Abs(Scalar.DeltaAngle(Angle(arm), 0)) < 2);
        var before = RealWindow.Capture("dressup-red");
        var (angle, wrist) = (Angle(arm), OnArm(arm));
        AssertNear(Red, At(before, wrist));

        // The sleeve leaves the place where the arm was and is found where the arm went.
        _window.RunUntil(() => MathF.Abs(Scalar.DeltaAngle(Angle(arm), angle)) > 30);
        var after = RealWindow.Capture("dressup-red-swung");
        AssertNear(Red, At(after, OnArm(arm)));
        AssertNear(Backdrop, At(after, wrist));
        Assert.NotNull(arm.Find("CuffL"));

        Click("blue");
        Assert.Equal("In the blue shirt", Status);
        AssertNear(Blue, Near(RealWindow.Capture("dressup-blue"), arm));
        Assert.False(Assert.Single(role.GetCurClothSceneNodes("red", BodyPart.身体)!).ActiveSelf);

        Click("clear");
        Assert.Equal("In everyday clothes", Status);
        AssertNear(Skin, Near(RealWindow.Capture("dressup-cleared"), arm));

        // The dinosaur's shirt brings its tail, on a bone that the figure gains, out to the right of the hips, where the
        // right hand swings over it: it is looked at while that arm hangs down.
        var (rightArm, tail) = (figure.Find("Hips/Spine/ArmR")!, figure.TransformPoint(new Vector3(1.1f, 0.34f, 0)));
        _window.RunUntil(() => MathF.Abs(Scalar.DeltaAngle(Angle(rightArm), 0)) < 2);
        AssertNear(Backdrop, At(RealWindow.Capture("dressup-everyday-again"), tail));
        Click("dino");
        Assert.Equal("Roar! A dinosaur with a tail", Status);
        _window.RunUntil(() => MathF.Abs(Scalar.DeltaAngle(Angle(rightArm), 0)) < 2);
        var dino = RealWindow.Capture("dressup-dino");
        var green = At(dino, tail);
        Assert.True(green.g > green.r + 0.15f && green.g > green.b + 0.15f, $"The tail shows {green}.");
        Assert.NotNull(figure.Find("Hips/TailBone"));
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>A point on the arm near its lower end, where every shirt covers it.</summary>
    private static Vector3 OnArm(Transform arm) => arm.TransformPoint(new Vector3(0, -1.3f, 0));

    private static float Angle(Transform arm) => arm.localEulerAngles.z;

    private static Color Near(Texture2D picture, Transform arm) => At(picture, OnArm(arm));

    private static Color At(Texture2D picture, Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return picture.GetPixel(X(screen), (int)MathF.Round(screen.y));
    }
}
