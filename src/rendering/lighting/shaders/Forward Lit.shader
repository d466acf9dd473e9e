#shader Tarnel/Forward Lit
#include "Common.glsl"
#property _MainTex white
#property _Color 1 1 1 1

// A surface lit by the lighting pass's lights, with their cookies and shadows, and the shadow it throws itself.
#pass Forward
#tag DefaultUnlit
VARYING vec2 uv;
VARYING vec3 normal;
VARYING vec3 worldPosition;

#vertex
uniform vec4 _MainTex_ST;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    normal = ObjectToWorldNormal(inNormal);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
}

#fragment
#include "Lighting.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color;

void main()
{
    vec4 surface = texture(_MainTex, uv) * _Color;
    vec3 unit = normalize(normal);
    vec3 lit = surface.rgb * (_EnvironmentColor.rgb + LightAll(worldPosition, unit, gl_FragCoord.xy));
    outColor = vec4(ApplyFog(lit, worldPosition), surface.a);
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
