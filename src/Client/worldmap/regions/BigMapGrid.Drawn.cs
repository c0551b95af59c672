/*
 * Supplies the overlay's labels, lines and quads from growing lists, so a redraw moves scene
 * objects it already has instead of making new ones. A drawing pass asks for index 0, 1, 2 and so
 * on: an index already held returns that piece, the next one appends a new piece. DropFrom then
 * cuts labels and lines to the number used. Clear empties the lists and nulls the roots and
 * template, and later requests build them again.
 */
using System.Numerics;
using Engine;

// The drawn pieces of the overlay, each kind made on first use under its own root and kept by index.
public sealed partial class BigMapGrid
{
    public const string TextMeshRootName = "TextMeshRoot";
    public const string LineRenderRootName = "LineRenderRoot";
    public const string BlockQuadRootName = "BlockQuadRoot";
    public const string QuadTemplateName = "SimplePlane";
    public const string GroundDecalShaderName = "CorvanGame/GroundDecal";

    static readonly Color LineColor = new(0f, 1f, 0f, 1f);
    static readonly Color BlockColor = new(1f, 0f, 0f, 0.5f);

    internal IReadOnlyList<TextMesh> Labels => mTextMeshList;
    internal IReadOnlyList<LineRenderer> Lines => mLineRenderList;
    internal IReadOnlyList<SceneObject> Quads => quadsList;

    /// <summary>
    /// A new label goes to the end of the list whatever the index, so the index must not exceed the
    /// count: with 3 labels held, index 3 makes the fourth.
    /// </summary>
    public TextMesh GetTextMesh(int index)
    {
        if (index < mTextMeshList.Count) return mTextMeshList[index];
        var root = PieceRoot(ref mTextMeshRoot, TextMeshRootName);
        var o = new SceneObject("Label");
        o.Transform.SetParent(root.Transform, false);
        // Only a starting pose: UpdateText overwrites the scale, and the rotation too when there
        // is a main camera.
        o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(0.1f);
        var label = o.AddComponent<TextMesh>();
        label.Alignment = TextAlignment.Center;
        label.Anchor = TextAnchor.MiddleCenter;
        // Font size 32 at ten points a world unit, as the other world-space labels write it.
        label.CharacterSize = LabelFontSize / 10f;
        mTextMeshList.Add(label);
        return label;
    }

    public LineRenderer GetLineRender(int index)
    {
        if (index < mLineRenderList.Count) return mLineRenderList[index];
        var root = PieceRoot(ref mLineRenderRoot, LineRenderRootName);
        var o = new SceneObject("Line");
        o.Transform.SetParent(root.Transform, false);
        var line = o.AddComponent<LineRenderer>();
        // SetLine fills positions 0 and 1 with world points that already include mGridOffset.
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.StartColor = line.EndColor = LineColor;
        line.StartWidth = line.EndWidth = 0.05f;
        mLineRenderList.Add(line);
        return line;
    }

    public SceneObject GetQuad(int index)
    {
        if (index < quadsList.Count) return quadsList[index];
        if (!quadTemplate) InitQuadTemplate();
        if (!mBlockQuadRoot)
        {
            mBlockQuadRoot = new SceneObject(BlockQuadRootName);
            mBlockQuadRoot.Transform.SetParent(Transform, false);
            mBlockQuadRoot.Transform.LocalPosition = Vector3.Zero;
        }
        // The template is inactive; DrawQuads places the quad first and then activates it.
        var quad = SceneObject.Instantiate(quadTemplate!, mBlockQuadRoot!.Transform);
        quadsList.Add(quad);
        return quad;
    }

    /// <summary>The hidden unit quad the block marks are copied from, in a half-transparent red decal material.</summary>
    public void InitQuadTemplate()
    {
        var mesh = new Mesh { Name = QuadTemplateName };
        // A unit square flat round the origin, so DrawQuads centres it on a cell by adding 0.5:
        // cell (3, 5) covers x 3 to 4 and z 5 to 6.
        mesh.Vertices = [new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f)];
        mesh.UV = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        quadTemplate = new SceneObject(QuadTemplateName);
        quadTemplate.Transform.Position = Vector3.Zero;
        quadTemplate.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(GroundDecalShaderName);
        material.SetColor(Material.ColorProperty, BlockColor);
        quadTemplate.AddComponent<MeshRenderer>().SharedMaterial = material;
        quadTemplate.SetActive(false);
    }

    /// <summary>
    /// Fills the caller's field through the ref. An object found by name is adopted with its parent
    /// and position unchanged, and Clear destroys it like a root made here.
    /// </summary>
    SceneObject PieceRoot(ref SceneObject? root, string name)
    {
        if (root) return root!;
        root = SceneObject.FindByName(name);
        if (root) return root!;
        root = new SceneObject(name);
        root.Transform.SetParent(Transform, false);
        root.Transform.Position = Vector3.Zero;
        return root;
    }

    /// <summary>
    /// Keeps the first used pieces: with 10 held and 7 used, 7 to 9 are destroyed and removed. A
    /// negative count drops them all.
    /// </summary>
    static void DropFrom<T>(List<T> pieces, int used) where T : Component
    {
        for (var i = Math.Max(used, 0); i < pieces.Count; i++) AuthoringObjects.Destroy(pieces[i].SceneObject);
        if (used < pieces.Count) pieces.RemoveRange(Math.Max(used, 0), pieces.Count - Math.Max(used, 0));
    }
}
