{
  "name": "CorvanGame/UI3D/Overlay",
  "renderQueue": 4000,
  "passes": [
    {
      "zWrite": false,
      "zTest": "Always",
      "fragment": [
        "#version 330",
        "// Scene UI (name plates) over the whole world: the texture times the colour, blended over what is drawn.",
        "in vec2 fragTexCoord;",
        "in vec4 fragColor;",
        "uniform sampler2D texture0;",
        "uniform vec4 colDiffuse;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;",
        "}"
      ]
    }
  ]
}
