using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>
/// Per mesh, the answer of <see cref="SphereTriangleContacts.FlatAround"/> for every triangle and feature,
/// worked out on first request and kept with the mesh: the walk round a vertex shared by many triangles (a
/// lathe's bottom centre) is far dearer than the contact itself, and the mesh never changes.
/// </summary>
internal sealed class MeshFlatness
{
    private const int Features = 7;
    private const byte Unknown = 0, NotFlat = 1, FlatOwner = 2, FlatOther = 3;

    private static readonly ConditionalWeakTable<TriangleMesh, MeshFlatness> ByMesh = new();

    private readonly byte[] _answers;

    private MeshFlatness(TriangleMesh mesh) => _answers = new byte[mesh.Indices.Length * Features];

    public static bool FlatAround(TriangleShape shape, SphereTriangleContacts.Feature feature, out bool owner)
    {
        var table = ByMesh.GetValue(shape.Mesh, static m => new MeshFlatness(m));
        ref byte answer = ref table._answers[shape.Index * Features + (int)feature];
        if (answer == Unknown)
        {
            bool flat = SphereTriangleContacts.FlatAround(shape, feature, out bool own);
            answer = !flat ? NotFlat : own ? FlatOwner : FlatOther;
        }

        owner = answer == FlatOwner;
        return answer != NotFlat;
    }
}
