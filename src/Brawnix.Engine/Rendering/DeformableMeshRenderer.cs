namespace Brawnix.Engine.Rendering;

/// <summary>
/// A mesh renderer whose mesh has named blend shapes. Weights run 0..100; the deformed vertices
/// are computed on the CPU only when a weight changed, and the backend uploads them once per change.
/// </summary>
public sealed class DeformableMeshRenderer : MeshRenderer
{
    private float[] weights = [];
    private Mesh? deformed;
    private bool dirty;

    public int BlendShapeCount => Mesh?.BlendShapeCount ?? 0;

    /// <summary>Blend-shape names in order (index = position in this list).</summary>
    public IEnumerable<string> BlendShapeNames => Mesh?.BlendShapes.Select(s => s.Name) ?? [];

    public override Mesh? RenderMesh
    {
        get
        {
            ApplyIfChanged();
            return deformed ?? Mesh;
        }
    }

    public int GetBlendShapeIndex(string name) => Mesh?.GetBlendShapeIndex(name) ?? -1;

    public string GetBlendShapeName(int index) => Mesh?.GetBlendShapeName(index) ?? throw new ArgumentOutOfRangeException(nameof(index));

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        var count = BlendShapeCount;
        if (index < 0 || index >= count)
        {
            return;
        }

        if (weights.Length != count)
        {
            Array.Resize(ref weights, count);
        }

        if (weights[index] == weight)
        {
            return;
        }

        weights[index] = weight;
        dirty = true;
    }

    /// <summary>Computes the deformed vertices if a weight changed since the last call.</summary>
    public void ApplyIfChanged()
    {
        if (!dirty || Mesh is not { } source)
        {
            return;
        }

        dirty = false;
        deformed ??= source.CloneForDeformation();
        var pos = deformed.Positions;
        var nor = deformed.Normals;
        Array.Copy(source.Positions, pos, pos.Length);
        Array.Copy(source.Normals, nor, nor.Length);
        var anyNormal = false;
        for (var s = 0; s < weights.Length; s++)
        {
            var w = weights[s] / 100f;
            if (w == 0)
            {
                continue;
            }

            anyNormal = true;
            var shape = source.BlendShapes[s];
            var dp = shape.DeltaPositions;
            var dn = shape.DeltaNormals;
            for (var i = 0; i < pos.Length; i++)
            {
                pos[i] += dp[i] * w;
                nor[i] += dn[i] * w;
            }
        }

        if (anyNormal)
        {
            for (var i = 0; i < nor.Length; i++)
            {
                var n = nor[i];
                var l = n.LengthSquared();
                if (l > 1e-12f)
                {
                    nor[i] = n / MathF.Sqrt(l);
                }
            }
        }

        deformed.MarkChanged();
    }

    protected internal override void OnCloned()
    {
        // The copy deforms its own vertices; weights are its own too.
        weights = (float[])weights.Clone();
        deformed = null;
        dirty = weights.Any(w => w != 0);
    }
}
