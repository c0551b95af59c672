{
  "name": "CorvanGame/VertexLit",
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
    "uniform vec4 _LightDir;",
    "uniform vec4 _LightColor;",
    "out vec2 fragTexCoord;",
    "out vec4 fragColor;",
    "out vec3 fragLight;",
    "void main()",
    "{",
    "    vec3 normal = normalize(mat3(_Object2World) * vertexNormal);",
    "    fragLight = vec3(0.4) + _LightColor.rgb * max(dot(normal, -_LightDir.xyz), 0.0);",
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
    "in vec3 fragLight;",
    "uniform sampler2D texture0;",
    "uniform vec4 colDiffuse;",
    "uniform float _ColorScale;",
    "out vec4 finalColor;",
    "void main()",
    "{",
    "    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;",
    "    finalColor = vec4(albedo.rgb * fragLight * _ColorScale, albedo.a);",
    "}"
  ]
}
