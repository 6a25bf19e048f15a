#version 330
// The ping-pong blur: pass 0 averages four diagonal taps around the centre (weighted twice), pass 1
// eight taps on a ring twice as wide. Each iteration widens the ring with _Offset (in texels), so a
// few passes over a small copy give a soft, wide blur.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _Offset;
uniform int _Pass;
out vec4 finalColor;

void main()
{
    vec2 texel = _MainTex_TexelSize.xy;
    vec2 uv = fragTexCoord;
    if (_Pass == 0)
    {
        vec2 d = texel * (0.5 + _Offset);
        vec4 sum = texture(texture0, uv) * 4.0;
        sum += texture(texture0, uv + vec2(-d.x, -d.y));
        sum += texture(texture0, uv + vec2(d.x, d.y));
        sum += texture(texture0, uv + vec2(d.x, -d.y));
        sum += texture(texture0, uv + vec2(-d.x, d.y));
        finalColor = sum / 8.0;
    }
    else
    {
        vec2 d = texel * (1.0 + _Offset);
        vec4 sum = texture(texture0, uv + vec2(-2.0 * d.x, 0.0));
        sum += texture(texture0, uv + vec2(-d.x, d.y)) * 2.0;
        sum += texture(texture0, uv + vec2(0.0, 2.0 * d.y));
        sum += texture(texture0, uv + vec2(d.x, d.y)) * 2.0;
        sum += texture(texture0, uv + vec2(2.0 * d.x, 0.0));
        sum += texture(texture0, uv + vec2(d.x, -d.y)) * 2.0;
        sum += texture(texture0, uv + vec2(0.0, -2.0 * d.y));
        sum += texture(texture0, uv + vec2(-d.x, -d.y)) * 2.0;
        finalColor = sum / 12.0;
    }
}
