{
  "name": "CorvanGame/Effect/ParticlesAdditive",
  "renderQueue": 3000,
  "passes": [
    {
      "blend": "Additive",
      "zWrite": false,
      "vertex": [
        "#version 330",
        "in vec3 vertexPosition;",
        "in vec2 vertexTexCoord;",
        "in vec4 vertexColor;",
        "uniform mat4 mvp;",
        "out vec2 fragTexCoord;",
        "out vec4 fragColor;",
        "void main()",
        "{",
        "    fragTexCoord = vertexTexCoord;",
        "    fragColor = vertexColor;",
        "    gl_Position = mvp * vec4(vertexPosition, 1.0);",
        "}"
      ],
      "fragment": [
        "#version 330",
        "// Each particle is a soft round spot over its square; the vertex colour carries the particle's and the material's colour.",
        "in vec2 fragTexCoord;",
        "in vec4 fragColor;",
        "uniform sampler2D texture0;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    vec2 d = fragTexCoord * 2.0 - 1.0;",
        "    float spot = clamp(1.0 - dot(d, d), 0.0, 1.0);",
        "    vec4 c = texture(texture0, fragTexCoord) * fragColor;",
        "    finalColor = vec4(c.rgb, c.a * spot);",
        "}"
      ]
    }
  ]
}
