namespace Tarnel.Rendering;

/// <summary>Bounds of visible lights, for the lighting pass.</summary>
public static class VisibleLightExtension
{
    /// <summary>
    /// (centre, radius): for a spot light the smallest sphere through the apex and the rim of its cone, or around the base disc
    /// when the cone is wide; for a point light its position and range; zero for any other light. A spot light of range 0 is
    /// the point of its position.
    /// </summary>
    public static Vector4 GetBoundingSphere(this VisibleLight visibleLight)
    {
        var position = visibleLight.LocalToWorld.GetColumn(3);
        return visibleLight.Type switch
        {
            LightType.Spot when visibleLight.Range <= 0 => new Vector4(position.x, position.y, position.z, 0),
            LightType.Spot => new Tarnel.Math.Spot(visibleLight).GetSphere(),
            LightType.Point => new Vector4(position.x, position.y, position.z, visibleLight.Range),
            _ => Vector4.Zero,
        };
    }
}
