{
  "name": "CorvanGame/UI/UIShaderBlurEffect",
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// Pass 0: a blur across, nine taps weighted as a binomial, spaced _BlurSpread texels apart.",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "uniform float _BlurSpread;",
        "out vec4 finalColor;",
        "const float weights[5] = float[](0.2734375, 0.21875, 0.109375, 0.03125, 0.00390625);",
        "void main()",
        "{",
        "    vec2 step = vec2(_MainTex_TexelSize.x * _BlurSpread, 0.0);",
        "    vec4 sum = texture(texture0, fragTexCoord) * weights[0];",
        "    for (int i = 1; i < 5; i++)",
        "        sum += (texture(texture0, fragTexCoord + step * float(i)) + texture(texture0, fragTexCoord - step * float(i))) * weights[i];",
        "    finalColor = vec4(sum.rgb, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    },
    {
      "fragment": [
        "#version 330",
        "// Pass 1: the same blur upright.",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "uniform float _BlurSpread;",
        "out vec4 finalColor;",
        "const float weights[5] = float[](0.2734375, 0.21875, 0.109375, 0.03125, 0.00390625);",
        "void main()",
        "{",
        "    vec2 step = vec2(0.0, _MainTex_TexelSize.y * _BlurSpread);",
        "    vec4 sum = texture(texture0, fragTexCoord) * weights[0];",
        "    for (int i = 1; i < 5; i++)",
        "        sum += (texture(texture0, fragTexCoord + step * float(i)) + texture(texture0, fragTexCoord - step * float(i))) * weights[i];",
        "    finalColor = vec4(sum.rgb, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    }
  ],
  "properties": {"_BlurSpread": 1}
}
