{
  "name": "CorvanGame/UI/UIFrameAnimationWholePic",
  "renderQueue": 3000,
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// Steps through the _RowCount x _ColCount frames of the sheet, left to right from the top row, _Speed frames a second.",
        "in vec2 fragTexCoord;",
        "in vec4 fragColor;",
        "uniform sampler2D texture0;",
        "uniform vec4 colDiffuse;",
        "uniform vec4 _Time;",
        "uniform float _RowCount;",
        "uniform float _ColCount;",
        "uniform float _Speed;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    float rows = max(_RowCount, 1.0);",
        "    float cols = max(_ColCount, 1.0);",
        "    float frame = mod(floor(_Time.y * _Speed), rows * cols);",
        "    float row = floor(frame / cols);",
        "    float col = frame - row * cols;",
        "    vec2 uv = (fract(fragTexCoord) + vec2(col, rows - 1.0 - row)) / vec2(cols, rows);",
        "    finalColor = texture(texture0, uv) * colDiffuse * fragColor;",
        "}"
      ]
    }
  ],
  "properties": {"_RowCount": 4, "_ColCount": 4, "_Speed": 8}
}
