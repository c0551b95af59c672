{
  "name": "CorvanGame/Effect/ParticlesAdditiveMask",
  "renderQueue": 3000,
  "properties": {
    "_MinX": -1000000,
    "_MinY": -1000000,
    "_MaxX": 1000000,
    "_MaxY": 1000000
  },
  "passes": [
    {
      "blend": "Additive",
      "zWrite": false,
      "vertex": [
        "#version 330",
        "// Particles reach the batch in world space, so the position is where the fragment lies in the world.",
        "in vec3 vertexPosition;",
        "in vec2 vertexTexCoord;",
        "in vec4 vertexColor;",
        "uniform mat4 mvp;",
        "out vec2 fragTexCoord;",
        "out vec4 fragColor;",
        "out vec2 fragWorld;",
        "void main()",
        "{",
        "    fragTexCoord = vertexTexCoord;",
        "    fragColor = vertexColor;",
        "    fragWorld = vertexPosition.xy;",
        "    gl_Position = mvp * vec4(vertexPosition, 1.0);",
        "}"
      ],
      "fragment": [
        "#version 330",
        "// Drawn only inside the clip rectangle, in world x and y.",
        "in vec2 fragTexCoord;",
        "in vec4 fragColor;",
        "in vec2 fragWorld;",
        "uniform sampler2D texture0;",
        "uniform float _MinX;",
        "uniform float _MinY;",
        "uniform float _MaxX;",
        "uniform float _MaxY;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    if (fragWorld.x < _MinX || fragWorld.x > _MaxX || fragWorld.y < _MinY || fragWorld.y > _MaxY) discard;",
        "    vec2 d = fragTexCoord * 2.0 - 1.0;",
        "    float spot = clamp(1.0 - dot(d, d), 0.0, 1.0);",
        "    vec4 c = texture(texture0, fragTexCoord) * fragColor;",
        "    finalColor = vec4(c.rgb, c.a * spot);",
        "}"
      ]
    }
  ]
}
