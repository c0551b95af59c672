{
  "name": "CorvanGame/UI/ImageGray",
  "renderQueue": 3000,
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// The image's colour as its brightness, alpha kept.",
        "in vec2 fragTexCoord;",
        "in vec4 fragColor;",
        "uniform sampler2D texture0;",
        "uniform vec4 colDiffuse;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;",
        "    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));",
        "    finalColor = vec4(vec3(grey), c.a);",
        "}"
      ]
    }
  ]
}
