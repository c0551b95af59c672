{
  "name": "CorvanGame/PostEffect/SSAA",
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// Edge smoothing: where the brightness of the four diagonal neighbours changes across the pixel, the pixel is mixed",
        "// with samples along the edge (across the change), two short ones and, unless they overshoot, two longer ones.",
        "in vec2 fragTexCoord;",
        "uniform sampler2D texture0;",
        "uniform vec4 _MainTex_TexelSize;",
        "out vec4 finalColor;",
        "float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }",
        "void main()",
        "{",
        "    vec2 t = _MainTex_TexelSize.xy;",
        "    vec3 centre = texture(texture0, fragTexCoord).rgb;",
        "    float nw = brightness(texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * t).rgb);",
        "    float ne = brightness(texture(texture0, fragTexCoord + vec2(1.0, 1.0) * t).rgb);",
        "    float sw = brightness(texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * t).rgb);",
        "    float se = brightness(texture(texture0, fragTexCoord + vec2(1.0, -1.0) * t).rgb);",
        "    float m = brightness(centre);",
        "    float lowest = min(m, min(min(nw, ne), min(sw, se)));",
        "    float highest = max(m, max(max(nw, ne), max(sw, se)));",
        "    if (highest - lowest < 0.05) { finalColor = vec4(centre, 1.0); return; }",
        "    vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));",
        "    float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);",
        "    along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), vec2(-8.0), vec2(8.0)) * t;",
        "    vec3 inner = 0.5 * (texture(texture0, fragTexCoord - along / 6.0).rgb + texture(texture0, fragTexCoord + along / 6.0).rgb);",
        "    vec3 outer = 0.5 * inner + 0.25 * (texture(texture0, fragTexCoord - along * 0.5).rgb + texture(texture0, fragTexCoord + along * 0.5).rgb);",
        "    float b = brightness(outer);",
        "    finalColor = vec4(b < lowest || b > highest ? inner : outer, 1.0);",
        "}"
      ],
      "blend": "Opaque",
      "zWrite": false,
      "zTest": "Always"
    }
  ]
}
