/*
 * Runs property motions against a fixed set of components and reads the driven property back. Each
 * case in the table holds the JSON fields, a delegate that reads the property, and the value
 * expected after half a second. The theory joins the case name to the instruction name, plays it
 * over the shared props, ticks twice, and compares values widened to four components. Two further
 * tests cover a component of the wrong kind and a material that is changed directly.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace CobaltMarten.Tests;

/// <summary>Each motion is played halfway on a real component, whose property is then read back.</summary>
public sealed class PropertyMotionTests : ActorTest
{
    /// <summary>
    /// These fragments give explicit start and end values, so the halfway results below do not
    /// depend on a component's defaults. Change one and its halfway constant must change with it.
    /// </summary>
    private const string Numbers = "method:'FromTo', from:0.2, to:0.6";
    private const string Pairs = "method:'FromTo', from:[0,0.2], to:[0.5,0.8]";
    private const string Triples = "method:'FromTo', from:[0,2,4], to:[10,20,30]";
    private const string Colours = "method:'FromTo', from:[1,0,0,1], to:[0,0,1,0]";
    /// <summary>
    /// Colour and alpha have separate keys, but both run linearly from 0 to 1, so the middle is the
    /// same as for Colours.
    /// </summary>
    private const string Ramp = """
        gradient:{ colorKeys:[{ color:[1,0,0,1], time:0 }, { color:[0,0,1,1], time:1 }],
          alphaKeys:[{ alpha:1, time:0 }, { alpha:0, time:1 }] }
        """;

    /// <summary>
    /// Each component type looked up through The must occur once here. RectTransform occurs twice,
    /// so Panel is found through its Image instead. The page is larger than the panel, which leaves
    /// the scroll view room to move.
    /// </summary>
    private static readonly string Props = Terse.Json("""
        { name:'Eye', components:[{ '$type':'Camera', orthographic:true }, { '$type':'Light' }, { '$type':'SpriteRenderer' }] },
        { name:'Box', components:[{ '$type':'MeshRenderer', shape:'Cube' }] },
        { name:'Panel', components:[
            { '$type':'RectTransform', sizeDelta:[100,100] }, { '$type':'CanvasGroup' }, { '$type':'Image' },
            { '$type':'ScrollView', content:'#Page:RectTransform' }],
          children:[{ name:'Page', components:[{ '$type':'RectTransform', sizeDelta:[300,300], anchoredPosition:[8,6] }] }] }
        """);

    private static readonly Vector4 Number = new(0.4f, 0, 0, 0);
    /// <summary>
    /// Halfway of Pairs, and also of the pivot case that moves x from 0.5 to 0 and leaves y at 0.5.
    /// </summary>
    private static readonly Vector4 Pair = new(0.25f, 0.5f, 0, 0);
    private static readonly Vector4 Triple = new(5, 11, 17, 0);
    private static readonly Vector4 Purple = new(0.5f, 0, 0.5f, 0.5f);
    /// <summary>
    /// White keeps its channels while alpha is halfway through Numbers: 0.2 + 0.5 · 0.4 = 0.4.
    /// </summary>
    private static readonly Vector4 FadedWhite = new(1, 1, 1, 0.4f);

    /// <summary>
    /// Read is a delegate because the components exist only once the props are loaded. Cases
    /// without a start value begin at the component's current one: the field of view goes from 60
    /// towards 40 and reads 50. For the scale, y alone is animated with InQuad, so it is 2 + 0.25 ·
    /// 18 = 6.5 while x and z stay at 1. The vertical scroll heads for 9, but its position reads
    /// back as 1. The keys must match the instruction names exactly, MateriaVector and
    /// MaterialTilling included.
    /// </summary>
    private static readonly Dictionary<string, (string Fields, Func<object> Read, Vector4 Halfway)> Cases = new()
    {
        ["CameraFieldOfView"] = ("camera:'#Eye:Camera', to:40", () => The<Camera>().FieldOfView, new(50, 0, 0, 0)),
        ["CameraOrthoSize"] = ($"camera:'#Eye:Camera', {Numbers}", () => The<Camera>().OrthographicSize, Number),
        ["LightColor"] = ($"light:'#Eye:Light', {Colours}", () => The<Light>().Color, Purple),
        ["LightIntensity"] = ("light:'#Eye:Light', to:3", () => The<Light>().Intensity, new(2, 0, 0, 0)),
        ["SpriteRendererColor"] = ($"spriteRenderer:'#Eye:SpriteRenderer', {Colours}", () => The<SpriteRenderer>().Color, Purple),
        ["SpriteRendererGradient"] = ($"spriteRenderer:'#Eye:SpriteRenderer', {Ramp}", () => The<SpriteRenderer>().Color, Purple),
        ["CanvasGroupFade"] = ("canvasGroup:'#Panel:CanvasGroup', to:-0.2", () => The<CanvasGroup>().Alpha, Number),
        ["GraphicColor"] = ($"graphic:'#Panel:Image', {Colours}", () => The<Image>().Color, Purple),
        ["GraphicFade"] = ($"graphic:'#Panel:Image', {Numbers}", () => The<Image>().Color, FadedWhite),
        ["ImageColor"] = ($"image:'#Panel:Image', {Colours}", () => The<Image>().Color, Purple),
        ["ImageFade"] = ($"image:'#Panel:Image', {Numbers}", () => The<Image>().Color, FadedWhite),
        ["ImageFillAmount"] = ($"image:'#Panel:Image', {Numbers}", () => The<Image>().FillAmount, Number),
        ["ImageGradient"] = ($"image:'#Panel:Image', {Ramp}", () => The<Image>().Color, Purple),
        ["RectTransformAnchorMin"] = ($"rectTransform:'#Panel:RectTransform', {Pairs}", () => Panel.AnchorMin, Pair),
        ["RectTransformAnchorMax"] = ($"rectTransform:'#Panel:RectTransform', {Pairs}", () => Panel.AnchorMax, Pair),
        ["RectTransformPivot"] = ($"rectTransform:'#Panel:RectTransform', {Pairs}", () => Panel.Pivot, Pair),
        ["RectTransformPivotXY"] = ("rectTransform:'#Panel:RectTransform', axis:'X', to:0", () => Panel.Pivot, Pair),
        ["RectTransformAnchorPos"] = (
            "rectTransform:'#Panel:RectTransform', useTransform:true, toTransform:'#Page:RectTransform'",
            () => Panel.AnchoredPosition3D, new(4, 3, 0, 0)),
        ["RectTransformAnchorPosXYZ"] = (
            "rectTransform:'#Panel:RectTransform', axis:'Z', to:6", () => Panel.AnchoredPosition3D, new(0, 0, 3, 0)),
        ["ScrollRectNormalizedPos"] = (
            $"scrollRect:'#Panel:ScrollView', {Pairs}", () => The<ScrollView>().NormalizedPosition, Pair),
        ["ScrollRectNormalizedPosHV"] = (
            "scrollRect:'#Panel:ScrollView', axis2D:'Y', to:9", () => The<ScrollView>().VerticalPosition, new(1, 0, 0, 0)),
        ["TransformRotate"] = ("transform:'#Box', to:[0,90,0]", () => Box.eulerAngles, new(0, 45, 0, 0)),
        ["TransformRotateAngles"] = ($"transform:'#Box', space:'Self', {Triples}", () => Box.localEulerAngles, Triple),
        ["TransformScale"] = (
            $"transform:'#Box', {Triples}, animateAll:false, animateY:true, easeY:'InQuad'",
            () => Box.localScale, new(1, 6.5f, 1, 0)),
        ["TransformScaleXYZ"] = ("transform:'#Box', axis:'Z', to:3", () => Box.localScale, new(1, 1, 2, 0)),
        ["MaterialColor"] = ($"{Slot("Color", "_Color")}, {Colours}", () => Shown.GetColor("_Color"), Purple),
        ["MaterialFade"] = ($"{Slot("Color", "_Color")}, {Numbers}", () => Shown.GetColor("_Color"), FadedWhite),
        ["MaterialGradient"] = ($"{Slot("Color", "_Color")}, {Ramp}", () => Shown.GetColor("_Color"), Purple),
        ["MateriaVector"] = ($"{Slot("Vector", "_Wind")}, {Colours}", () => Shown.GetVector("_Wind"), Purple),
        ["MaterialOffset"] = ($"{Slot("Offset", "_MainTex")}, {Pairs}", () => Shown.GetTextureOffset("_MainTex"), Pair),
        ["MaterialTilling"] = ($"{Slot("Tilling", "_MainTex")}, {Pairs}", () => Shown.GetTextureScale("_MainTex"), Pair),
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// Reached through the single Image; the cast holds because that node is given a RectTransform.
    /// </summary>
    private static RectTransform Panel => (RectTransform)The<Image>().Transform;

    private static Transform Box => The<MeshRenderer>().Transform;

    /// <summary>
    /// Fills a new block on each read, so it shows what the renderer holds now. The material cases
    /// are thus checked on the renderer's own values, not on the material.
    /// </summary>
    private static PropertyBlock Shown
    {
        get
        {
            var block = new PropertyBlock();
            The<MeshRenderer>().GetPropertyBlock(block, 0);
            return block;
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_motion_drives_its_property(string name)
    {
        var (fields, read, halfway) = Cases[name];
        var unit = Play(Terse.Instruction($"Motion{name}", $"ease:'Linear', {fields}"), Props);

        // Two ticks of 0.5 s add up to exactly 1 s, so the second must finish the motion without a
        // further frame.
        unit.Tick(new TimeSession(1, 1, 0.5f, 0.5f));
        var found = Widen(read());
        // One distance covers all four components, so a channel that should have stayed still is
        // checked as well.
        Assert.True(Vector4.Distance(halfway, found) < 1e-3f, $"Expected {halfway}, found {found}.");

        unit.Tick(new TimeSession(1, 1, 0.5f, 0.5f));
        Assert.Equal(EvalResult.Success, unit.instruction!.EvalResult);
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// Box carries a MeshRenderer, which fits none of these fields. The camera and light motions
    /// pass over it and succeed, the two UI motions fail, and neither kind may log a failure.
    /// </summary>
    [Theory]
    [InlineData("CameraFieldOfView", "camera", EvalResult.Success)]
    [InlineData("LightIntensity", "light", EvalResult.Success)]
    [InlineData("CanvasGroupFade", "canvasGroup", EvalResult.Failed)]
    [InlineData("ImageFillAmount", "image", EvalResult.Failed)]
    public void A_component_of_another_kind_is_passed_over_or_fails_the_motion(string name, string key, EvalResult expected)
    {
        var unit = Play(Terse.Instruction($"Motion{name}", $"{key}:'#Box:MeshRenderer', to:0"), Props);

        Host.Advance(1.1);

        Assert.Equal(expected, unit.instruction!.EvalResult);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_shared_material_is_changed_itself()
    {
        Load<MarkLog>("""{ "$type": "CustomEngineEvent" }""");
        var material = new Material(Material.DefaultLit);
        // Built in code, not from JSON, so that the test holds the very Material that the motion
        // changes. Alpha must reach 0 on that object, with red, green and blue left at 1.
        var fade = new IN_MotionMaterialFade
        {
            isSharedMaterial = true,
            sharedMatColor = new(new SharedMaterialColorRefType { material = material, propertyName = "_Color" }),
            to = VRef.Basic.Float(0),
        };

        InstructionsRunner.GetUnit(Actor)!.AddInstruction(fade);
        Host.Advance(1.1);

        Assert.Equal(new Color(1, 1, 1, 0), material.Color);
    }

    /// <summary>
    /// Throws when the type is missing or occurs twice, so a careless addition to Props shows up at
    /// once.
    /// </summary>
    private static T The<T>()
        where T : Component => Scenes.FindComponents<T>().Single();

    private static string Slot(string kind, string property) =>
        $"renderMat{kind}:{{ referenceType:{{ renderer:'#Box:MeshRenderer', propertyName:'{property}' }} }}";

    /// <summary>
    /// A boxed value matches its exact type here. The last arm unboxes a Vector4 and throws for
    /// anything else, so a property of a new type needs its own arm.
    /// </summary>
    private static Vector4 Widen(object value) => value switch
    {
        float number => new Vector4(number, 0, 0, 0),
        Vector2 vector => (Vector4)vector,
        Vector3 vector => (Vector4)vector,
        Color colour => (Vector4)colour,
        _ => (Vector4)value,
    };
}
