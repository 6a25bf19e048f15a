#version 330
// A pane of frosted glass: what lies behind it on screen, blurred, seen through the graphic's colour.
// The graphic's shape (its texture's alpha) and fading (its colour's alpha) cut the pane; _TintAmount
// says how much of its colour covers the blurred picture. With USE_TEXTURE_PROPERTY the material's own
// blurred copy is read, else the one published for every material.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 _ScreenSize;
uniform float _TintAmount;
#ifdef USE_TEXTURE_PROPERTY
uniform sampler2D _ExternalBlurTex;
#define BLURRED _ExternalBlurTex
#else
uniform sampler2D _DovrikFrostpaneExternalBlurTex;
#define BLURRED _DovrikFrostpaneExternalBlurTex
#endif
out vec4 finalColor;

void main()
{
    vec4 shape = texture(texture0, fragTexCoord);
    vec4 tint = fragColor * colDiffuse;
    vec3 behind = texture(BLURRED, gl_FragCoord.xy / _ScreenSize).rgb;
    finalColor = vec4(mix(behind, tint.rgb, _TintAmount), shape.a * tint.a);
}
