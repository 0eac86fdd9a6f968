/*
 * Tests what the renderer draws: the built-in meshes, per-object materials, the list of live
 * renderers and the named procedural textures. Meshes are checked by geometry alone, from their
 * bounds and triangle winding. The renderer list is followed through activation, disabling and
 * destruction of one small hierarchy, where each count depends on the steps before it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 10f)]
    public void PrimitivesHaveTheirSizeAndFaceOutwards(PrimitiveMesh kind, float sx, float sy, float sz)
    {
        var mesh = PrimitiveMeshes.Get(kind);
        // Vertices are not shared through an index list: each run of three forms a triangle, so
        // the count must be a multiple of 3.
        Assert.True(mesh.VertexCount > 0 && mesh.VertexCount % 3 == 0);
        Assert.Equal(mesh.VertexCount * 2, mesh.TexCoords.Length);
        // Starting from the opposite extremes lets the first vertex set both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Vertex(i));
            max = Vector3.Max(max, mesh.Vertex(i));
        }
        var size = max - min;
        Assert.Equal(sx, size.X, 2);
        Assert.Equal(sy, size.Y, 2);
        Assert.Equal(sz, size.Z, 2);
        Assert.Equal(Vector3.Zero, (min + max) / 2, new Vector3Comparer(1e-3f));

        for (int t = 0; t < mesh.VertexCount; t += 3)
        {
            Vector3 a = mesh.Vertex(t), b = mesh.Vertex(t + 1), c = mesh.Vertex(t + 2);
            // The cross product takes its direction from the order of the corners, so a triangle
            // wound the wrong way gives a normal pointing inwards.
            var normal = Vector3.Cross(b - a, c - a);
            // The solids are convex and centred on the origin, so a triangle's midpoint also
            // points outwards. The plane passes through the origin, where that gives no usable
            // direction, so up is used.
            var outward = kind == PrimitiveMesh.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            // The strict comparison also fails a triangle with no area, whose normal is zero.
            Assert.True(Vector3.Dot(normal, outward) > 0f, $"{kind} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void EachRendererKeepsItsOwnMaterialThroughSpawning()
    {
        var rt = new Runtime();
        var template = new SceneObject("crate");
        var r = template.AddComponent<MeshRenderer>();
        r.Material.Color = Color.Red;
        var a = rt.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = rt.Spawn(template, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;

        // The change is made after both copies exist, so a material shared with the template or
        // the other copy would show it in the checks below.
        a.Material.Color = Color.Black;
        a.Material.MainTextureOffset = new Vector2(0.5f, 0);

        Assert.Equal(Color.Red, b.Material.Color);
        Assert.Equal(Color.Red, r.Material.Color);
        Assert.Equal(Vector2.Zero, b.Material.MainTextureOffset);
    }

    [Fact]
    public void OnlyLiveRenderersAreListedForDrawing()
    {
        var rt = new Runtime();
        var world = RenderWorld.Of(rt);
        var parent = new SceneObject("parent");
        var objs = new SceneObject[3];
        for (int i = 0; i < objs.Length; i++)
        {
            objs[i] = new SceneObject($"r{i}");
            objs[i].AddComponent<MeshRenderer>();
            objs[i].Transform.SetParent(parent.Transform);
        }
        rt.Add(parent);
        Assert.Equal(3, world.RendererCount);

        // One renderer drops out through its object and another through its own Enabled flag; both
        // ways must shorten the list.
        objs[0].SetActive(false);
        objs[1].GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Equal(1, world.RendererCount);
        Assert.Same(objs[2].GetComponent<MeshRenderer>(), world.Renderers[0]);

        parent.SetActive(false);
        Assert.Equal(0, world.RendererCount);
        parent.SetActive(true);
        objs[0].SetActive(true);
        // Reactivating the parent and r0 brings back two renderers. r1 stays out because its own
        // Enabled flag is still false.
        Assert.Equal(2, world.RendererCount);
        rt.DestroyNow(parent);
        Assert.Equal(0, world.RendererCount);
    }

    [Fact]
    public void ProceduralTexturesByNameAreSharedAndUnknownNamesGiveNone()
    {
        var checker = ProceduralTextures.Get("checker")!;
        Assert.Same(checker, ProceduralTextures.Get("checker"));
        // Pixels holds 4 entries per pixel, and this index is an eighth of the way along the first
        // row, in the next square. A quarter of the way along, below, the first colour returns.
        // The division comes before the multiplication, so the index stays on a pixel's first
        // channel.
        Assert.NotEqual(checker.Pixels[0], checker.Pixels[ProceduralTextures.Size / 8 * 4]);
        Assert.Equal(checker.Pixels[0], checker.Pixels[ProceduralTextures.Size / 4 * 4]);
        foreach (var name in ProceduralTextures.Names)
            Assert.NotNull(ProceduralTextures.Get(name));
        Assert.Null(ProceduralTextures.Get("plaid"));
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal, because a mesh's centre is seldom exactly zero
    /// in floats.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
