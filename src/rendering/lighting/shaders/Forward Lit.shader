#shader Tarnel/Forward Lit
#include "Common.glsl"
#property _MainTex white
#property _Color 1 1 1 1
#property _EmissionColor 0 0 0 0
#property _RimColor 0 0 0 0
#property _RimPower 3
#property _OutlineColor 0 0 0 1
#property _OutlineWidth 0

// The additional passes add to the lit surface. One whose colour or width is zero is not drawn; one that its colour leaves
// out all the same moves its vertices outside the view, so that it costs no fragments.
#define OUTSIDE_VIEW vec4(2.0, 2.0, 2.0, 1.0)

// A surface lit by the lighting pass's lights, with their cookies and shadows, and the shadow it throws itself.
#pass Forward
#tag DefaultUnlit
VARYING vec2 uv;
VARYING vec3 normal;
VARYING vec3 worldPosition;
// The material's colour comes through the vertex stage, unchanged: a value of the fragment stage that changes from one draw
// to the next makes a software rasterizer copy all of its fragment state for that draw.
flat VARYING vec4 color;

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    color = _Color;
    normal = ObjectToWorldNormal(inNormal);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
}

#fragment
#include "Lighting.glsl"
#keywords SCREEN_AMBIENT_OCCLUSION
uniform sampler2D _MainTex;
#ifdef SCREEN_AMBIENT_OCCLUSION
uniform sampler2D _AmbientTexture;
#endif

void main()
{
    vec4 surface = texture(_MainTex, uv) * color;
    vec3 unit = normalize(normal);
    vec3 ambient = _EnvironmentColor.rgb;
#ifdef SCREEN_AMBIENT_OCCLUSION
    ambient *= texture(_AmbientTexture, gl_FragCoord.xy / _ScreenParams.xy).r;
#endif
    vec3 lit = surface.rgb * (ambient + LightAll(worldPosition, unit, gl_FragCoord.xy));
    outColor = vec4(ApplyFog(lit, worldPosition), surface.a);
}

// The glow of the surface itself, added on top.
#pass Emission
#tag Additional0
#drawwhen _EmissionColor
#blend One One
#zwrite Off
#ztest LessEqual
VARYING vec2 uv;

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _EmissionColor;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    gl_Position = dot(_EmissionColor.rgb, vec3(1.0)) > 0.0 ? ObjectToClip(inPosition.xyz) : OUTSIDE_VIEW;
}

#fragment
uniform sampler2D _MainTex;
uniform vec4 _EmissionColor;

void main()
{
    outColor = vec4(_EmissionColor.rgb * texture(_MainTex, uv).rgb, 0.0);
}

// A light along the outline of the surface as the camera sees it, stronger where the surface turns away.
#pass Rim
#tag Additional1
#drawwhen _RimColor
#blend One One
#zwrite Off
#ztest LessEqual
VARYING vec3 normal;
VARYING vec3 worldPosition;

#vertex
uniform vec4 _RimColor;

void main()
{
    normal = ObjectToWorldNormal(inNormal);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = dot(_RimColor.rgb, vec3(1.0)) * _RimColor.a > 0.0 ? engine_MatrixVP * vec4(worldPosition, 1.0) : OUTSIDE_VIEW;
}

#fragment
uniform vec4 _RimColor;
uniform float _RimPower;

void main()
{
    vec3 toCamera = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    float rim = pow(1.0 - clamp(dot(normalize(normal), toCamera), 0.0, 1.0), max(_RimPower, 0.01));
    outColor = vec4(_RimColor.rgb * _RimColor.a * rim, 0.0);
}

// A solid outline: the back faces, pushed out along their normals, show around the surface.
#pass Outline
#tag Additional3
#drawwhen _OutlineWidth
#cull Front

#vertex
uniform float _OutlineWidth;

void main()
{
    vec3 world = ObjectToWorld(inPosition.xyz) + normalize(ObjectToWorldNormal(inNormal)) * _OutlineWidth;
    gl_Position = _OutlineWidth > 0.0 ? engine_MatrixVP * vec4(world, 1.0) : OUTSIDE_VIEW;
}

#fragment
uniform vec4 _OutlineColor;

void main()
{
    outColor = vec4(_OutlineColor.rgb, 1.0);
}

// The depth pre-pass of cameras that lay down depth first; with pre-rendered normals also the view-space normal, in 0..1.
#pass PreRendering
#tag PreRendering
#keywords PRE_RENDERED_NORMAL
VARYING vec3 normal;

#vertex
void main()
{
    normal = mat3(engine_MatrixV) * ObjectToWorldNormal(inNormal);
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
void main()
{
#ifdef PRE_RENDERED_NORMAL
    outColor = vec4(normalize(normal).xy * 0.5 + 0.5, 0.0, 1.0);
#else
    outColor = vec4(0.0);
#endif
}

// Depth only, both faces: a point light's views are mirrored, which turns the winding around.
#pass ShadowCaster
#tag ShadowCaster
#cull Off

#vertex
// Light position (or the direction towards a distant light), range; depth and normal bias; the cell's view-projection.
uniform vec4 _ShadowCastBufferData[6];

void main()
{
    vec3 world = ObjectToWorld(inPosition.xyz);
    vec3 unit = normalize(ObjectToWorldNormal(inNormal));
    mat4 viewProjection = mat4(_ShadowCastBufferData[2], _ShadowCastBufferData[3], _ShadowCastBufferData[4], _ShadowCastBufferData[5]);
    bool parallel = viewProjection[0][3] == 0.0 && viewProjection[1][3] == 0.0 && viewProjection[2][3] == 0.0;
    vec3 light = _ShadowCastBufferData[0].xyz;
    vec3 toLight = parallel ? normalize(light) : normalize(light - world);
    vec2 bias = _ShadowCastBufferData[1].xy;
    world += toLight * bias.x - unit * bias.y;
    gl_Position = viewProjection * vec4(world, 1.0);
}

#fragment
void main()
{
    outColor = vec4(0.0);
}
