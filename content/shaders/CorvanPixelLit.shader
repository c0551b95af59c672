{
  "name": "CorvanGame/PixelLit",
  "properties": {
    "_ColorScale": 1
  },
  "vertex": [
    "#version 330",
    "in vec3 vertexPosition;",
    "in vec2 vertexTexCoord;",
    "in vec3 vertexNormal;",
    "in vec4 vertexColor;",
    "uniform mat4 mvp;",
    "uniform mat4 _Object2World;",
    "out vec2 fragTexCoord;",
    "out vec4 fragColor;",
    "out vec3 fragNormal;",
    "void main()",
    "{",
    "    fragNormal = mat3(_Object2World) * vertexNormal;",
    "    fragTexCoord = vertexTexCoord;",
    "    fragColor = vertexColor;",
    "    gl_Position = mvp * vec4(vertexPosition, 1.0);",
    "}"
  ],
  "fragment": [
    "#version 330",
    "// _Color reaches the shader as colDiffuse on meshes and in the vertex colour on batched sprites.",
    "in vec2 fragTexCoord;",
    "in vec4 fragColor;",
    "in vec3 fragNormal;",
    "uniform sampler2D texture0;",
    "uniform vec4 colDiffuse;",
    "uniform vec4 _LightDir;",
    "uniform vec4 _LightColor;",
    "uniform float _ColorScale;",
    "out vec4 finalColor;",
    "void main()",
    "{",
    "    vec3 light = vec3(0.4) + _LightColor.rgb * max(dot(normalize(fragNormal), -_LightDir.xyz), 0.0);",
    "    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;",
    "    finalColor = vec4(albedo.rgb * light * _ColorScale, albedo.a);",
    "}"
  ]
}
