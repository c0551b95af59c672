{
  "name": "CorvanGame/GroundDecal",
  "renderQueue": 3000,
  "passes": [
    {
      "fragment": [
        "#version 330",
        "// A flat see-through colour laid on the ground: _Color alone, blended over what lies beneath, writing no depth.",
        "uniform vec4 colDiffuse;",
        "out vec4 finalColor;",
        "void main()",
        "{",
        "    finalColor = colDiffuse;",
        "}"
      ],
      "blend": "Alpha",
      "zWrite": false
    }
  ]
}
