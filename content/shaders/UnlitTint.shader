{
  "name": "Sample/UnlitTint",
  "fragment": "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 colDiffuse;\nuniform vec4 _Tint;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor * _Tint; }\n"
}
