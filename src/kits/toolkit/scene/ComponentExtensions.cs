using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

// Thin operations on engine components that sub-app code calls, one small class each.

/// <summary>Sets up a standard material to blend by its alpha.</summary>
public static class MaterialExtension
{
    private static readonly PropertyId Mode = "_Mode";
    private static readonly PropertyId SrcBlend = "_SrcBlend";
    private static readonly PropertyId DstBlend = "_DstBlend";
    private static readonly PropertyId ZWrite = "_ZWrite";

    private const float TransparentMode = 3;
    private const int SourceAlpha = 5;
    private const int OneMinusSourceAlpha = 10;
    private const int TransparentQueue = 3000;

    public static void SetStandardMaterialToTransparentMode(this Material material)
    {
        material.SetFloat(Mode, TransparentMode);
        material.SetInt(SrcBlend, SourceAlpha);
        material.SetInt(DstBlend, OneMinusSourceAlpha);
        material.SetInt(ZWrite, 0);
        material.SetKeyword("_ALPHATEST_ON", false);
        material.SetKeyword("_ALPHABLEND_ON", true);
        material.SetKeyword("_ALPHAPREMULTIPLY_ON", false);
        material.RenderQueue = TransparentQueue;
    }
}

/// <summary>Plays and stops every particle system of a subtree.</summary>
public static class ParticleSystemExtension
{
    /// <summary>Plays the systems of the node and of its active descendants.</summary>
    public static void PlayEffect(this SceneNode node)
    {
        foreach (var system in node.GetComponentsBelow<ParticleSystem>())
            system.Play(withChildren: false);
    }

    public static void StopEffect(this SceneNode node, bool isClear = false)
    {
        foreach (var system in node.GetComponentsBelow<ParticleSystem>())
        {
            system.Stop(withChildren: false);
            if (isClear)
                system.Clear(withChildren: false);
        }
    }
}

public static class SelectableExtension
{
    public static T CancalAllTransitions<T>(this T selectable)
        where T : Selectable
    {
        selectable.Transition = Transition.None;
        return selectable;
    }

    public static T DisableInteract<T>(this T selectable)
        where T : Selectable
    {
        selectable.Interactable = false;
        return selectable;
    }

    public static T EnableInteract<T>(this T selectable)
        where T : Selectable
    {
        selectable.Interactable = true;
        return selectable;
    }
}

public static class ToggleExtension
{
    public static void RegOnValueChangedEvent(this Toggle toggle, Action<bool> handler) => toggle.ValueChanged += handler;
}

public static class TextureExtensions
{
    /// <summary>A sprite of the whole texture, pivoted at its middle.</summary>
    public static Sprite CreateSprite(this Texture texture) =>
        new(texture) { Rect = new Rect(0, 0, texture.Width, texture.Height), Pivot = new Vector2(0.5f, 0.5f) };
}

public static class QuaternionUtils
{
    /// <summary>The rotation raised to the power −1: for a unit rotation, the opposite one.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        // w is clamped first, so that a unit rotation whose w rounded above 1 still gives a number.
        var theta = Math.Acos(Math.Clamp((double)q.w, -1, 1));
        var turned = -theta;
        var (sine, turnedSine) = (Math.Sin(theta), Math.Sin(turned));
        var k = turnedSine == sine ? 1 : turnedSine / sine;
        return new Quaternion((float)(q.x * k), (float)(q.y * k), (float)(q.z * k), (float)Math.Cos(turned));
    }
}
