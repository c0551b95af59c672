{
  "name": "CorvanGame/Unlit/Texture_Alpha",
  "renderQueue": 3000,
  "properties": {
    "_ColorScale": 1
  },
  "fragment": [
    "#version 330",
    "// Unlit and see-through: the texture times the colour, its alpha blended over what lies behind; _ColorScale brightens.",
    "in vec2 fragTexCoord;",
    "in vec4 fragColor;",
    "uniform sampler2D texture0;",
    "uniform vec4 colDiffuse;",
    "uniform float _ColorScale;",
    "out vec4 finalColor;",
    "void main()",
    "{",
    "    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;",
    "    finalColor = vec4(c.rgb * _ColorScale, c.a);",
    "}"
  ]
}
