// The page of a picture book turning over from its right edge to the left. _PageAngle runs from 0, the page flat, to 1, the
// page turned away. The page curls over a roll that moves across it on a slant; what has passed the roll lies over the page
// with its back (_MainPage2) up, a little lifted, so foreshortened; what the page uncovers is left clear.
#shader Story/PageTurn
#queue Transparent
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
#zwrite Off
#cull Off
#include "Common.glsl"
#property _MainPage1 white
#property _MainPage2 white
#property _PageAngle 0
#property _Color 1 1 1 1

VARYING vec2 uv;
VARYING vec4 tint;

#vertex
uniform vec4 _Color;

void main()
{
    uv = inUv0.xy;
    tint = inColor * _Color;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform sampler2D _MainPage1;
uniform sampler2D _MainPage2;
uniform float _PageAngle;

const float Pi = 3.14159265;
// The roll's radius, and how much shorter the lifted part looks than it is, both in parts of the page's width.
const float Radius = 0.08;
const float Lift = 0.6;

bool OnPage(vec2 point)
{
    return all(greaterThanEqual(point, vec2(0.0))) && all(lessThanEqual(point, vec2(1.0)));
}

// The back of the page at a point of the page, seen from the front: mirrored left to right.
vec4 Back(vec2 point, float light)
{
    vec4 color = texture(_MainPage2, vec2(1.0 - point.x, point.y));
    return vec4(color.rgb * light, color.a);
}

vec4 Front(vec2 point, float light)
{
    vec4 color = texture(_MainPage1, point);
    return vec4(color.rgb * light, color.a);
}

void main()
{
    // Across the roll, tilted so that the lower corner leads; the page's extent along it.
    vec2 across = normalize(vec2(1.0, 0.2));
    float low = min(0.0, across.y);
    float high = across.x + max(0.0, across.y);
    float roll = high - clamp(_PageAngle, 0.0, 1.0) * (high - low + Pi * Radius);
    float beyond = dot(uv, across) - roll;
    vec2 onRoll = uv - beyond * across;

    vec4 color = vec4(0.0);
    if (beyond <= 0.0)
    {
        // The lifted part, back up, lies here if the page reaches that far; else the page lies flat, front up.
        vec2 source = onRoll + (Pi * Radius - beyond / Lift) * across;
        color = OnPage(source) ? Back(source, 0.92) : Front(uv, 1.0);
    }
    else if (beyond <= Radius)
    {
        // On the roll: its top shows the back of the page further on, its underside the front just past the roll.
        float turn = asin(beyond / Radius);
        vec2 top = onRoll + (Pi - turn) * Radius * across;
        vec2 under = onRoll + turn * Radius * across;
        float light = 0.65 + 0.35 * cos(turn);
        if (OnPage(top))
            color = Back(top, light);
        else if (OnPage(under))
            color = Front(under, light);
    }

    outColor = color * tint;
}
