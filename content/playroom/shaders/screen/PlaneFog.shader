#shader Playroom/Screen/Plane Fog
// One batch of eight units: keeps the previous mask and clears it inside each unit's circle, fully within the inner radius
// and fading out to the fade radius. _PFCenters and _PFRadiuses hold two units a vector.
#include "Blit.glsl"
uniform vec4 _PFCenters[4];
uniform vec4 _PFRadiuses[4];

float Clearing(vec2 center, vec2 radii)
{
    float distance = length(uv - center);
    return 1.0 - smoothstep(radii.x, radii.x + max(radii.y, 1e-5), distance);
}

#fragment
void main()
{
    float fog = texture(_MainTex, uv).r;
    for (int i = 0; i < 4; i++)
    {
        fog = min(fog, 1.0 - Clearing(_PFCenters[i].xy, _PFRadiuses[i].xy));
        fog = min(fog, 1.0 - Clearing(_PFCenters[i].zw, _PFRadiuses[i].zw));
    }
    outColor = vec4(fog, fog, fog, 1.0);
}
