{
  "name": "CorvanGame/Unlit/Texture",
  "properties": {
    "_ColorScale": 1
  },
  "fragment": [
    "#version 330",
    "// _Color reaches the shader as colDiffuse on meshes and in the vertex colour on batched sprites.",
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
