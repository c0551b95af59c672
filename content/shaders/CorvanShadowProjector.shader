{
  "name": "CorvanGame/Projector/ShadowProjector",
  "properties": {
    "_ShadowStrength": 0.6
  },
  "passes": [
    {
      "vertex": [
        "#version 330",
        "in vec3 vertexPosition;",
        "uniform mat4 mvp;",
        "uniform mat4 _Projector;",
        "out vec4 projected;",
        "void main()",
        "{",
        "    projected = _Projector * vec4(vertexPosition, 1.0);",
        "    gl_Position = mvp * vec4(vertexPosition, 1.0);",
        "}"
      ],
      "fragment": [
        "#version 330",
        "// Multiplies the receiver by one less the shadow's share, inside the projector's volume only.",
        "in vec4 projected;",
        "uniform sampler2D _ShadowTex;",
        "uniform float _ShadowStrength;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    vec3 p = projected.xyz / projected.w;",
        "    vec2 uv = p.xy * 0.5 + 0.5;",
        "    float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0) * step(-1.0, p.z) * step(p.z, 1.0);",
        "    float shadow = texture(_ShadowTex, uv).r * inside;",
        "    finalColor = vec4(vec3(1.0 - _ShadowStrength * shadow), 1.0);",
        "}"
      ],
      "blend": "Multiply",
      "zWrite": false
    }
  ]
}
