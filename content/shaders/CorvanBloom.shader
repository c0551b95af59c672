{
  "name": "CorvanGame/PostEffect/Bloom",
  "properties": {
    "_Paramters": [0.5, 0.75, 1, 0]
  },
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// x threshold, y intensity, z blur spread.",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform sampler2D _BloomTex;",
        "uniform vec4 _Paramters;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    vec3 c = texture(texture0, fragTexCoord).rgb;",
        "    vec3 glow = texture(_BloomTex, fragTexCoord).rgb;",
        "    finalColor = vec4(c + glow * _Paramters.y, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    },
    {
      "fragment": [
        "#version 330",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "uniform vec4 _Paramters;",
        "out vec4 finalColor;",
        "",
        "void main()",
        "{",
        "    // Sixteen bilinear taps cover the 8 x 8 source texels that one texel of the smallest buffer stands for.",
        "    vec2 t = _MainTex_TexelSize.xy;",
        "    vec3 sum = vec3(0.0);",
        "    for (int y = 0; y < 4; y++)",
        "        for (int x = 0; x < 4; x++)",
        "            sum += texture(texture0, fragTexCoord + vec2(float(x) * 2.0 - 3.0, float(y) * 2.0 - 3.0) * t).rgb;",
        "    vec3 c = sum / 16.0;",
        "    // Only what is brighter than the threshold glows, in its own colour.",
        "    float l = dot(c, vec3(0.299, 0.587, 0.114));",
        "    finalColor = vec4(c * max(l - _Paramters.x, 0.0) / max(l, 0.0001), 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    },
    {
      "fragment": [
        "#version 330",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "uniform vec4 _Paramters;",
        "out vec4 finalColor;",
        "",
        "const float weights[4] = float[](0.382, 0.242, 0.061, 0.006);",
        "void main()",
        "{",
        "    // Taps half a texel apart at no spread, two at a spread of 1.",
        "    vec2 offset = vec2(1.0, 0.0) * _MainTex_TexelSize.xy * (0.5 + 1.5 * _Paramters.z);",
        "    vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];",
        "    for (int i = 1; i < 4; i++)",
        "    {",
        "        sum += texture(texture0, fragTexCoord + offset * float(i)).rgb * weights[i];",
        "        sum += texture(texture0, fragTexCoord - offset * float(i)).rgb * weights[i];",
        "    }",
        "    finalColor = vec4(sum, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    },
    {
      "fragment": [
        "#version 330",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "uniform vec4 _Paramters;",
        "out vec4 finalColor;",
        "",
        "const float weights[4] = float[](0.382, 0.242, 0.061, 0.006);",
        "void main()",
        "{",
        "    // Taps half a texel apart at no spread, two at a spread of 1.",
        "    vec2 offset = vec2(0.0, 1.0) * _MainTex_TexelSize.xy * (0.5 + 1.5 * _Paramters.z);",
        "    vec3 sum = texture(texture0, fragTexCoord).rgb * weights[0];",
        "    for (int i = 1; i < 4; i++)",
        "    {",
        "        sum += texture(texture0, fragTexCoord + offset * float(i)).rgb * weights[i];",
        "        sum += texture(texture0, fragTexCoord - offset * float(i)).rgb * weights[i];",
        "    }",
        "    finalColor = vec4(sum, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    }
  ]
}
