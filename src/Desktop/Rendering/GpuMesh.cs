/*
 * Flattens a mesh's vertex and index lists into buffers raylib allocates, then uploads them; the
 * caller owns the result and frees it with UnloadMesh.
 */
using Raylib_cs;

namespace Rankrunner.Desktop.Rendering;

/// <summary>Uploads a <see cref="MeshData"/> to the graphics card.</summary>
public static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        // Sized from the counts given above; the writes below go through raw pointers, unchecked.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        // Stores the GPU buffer ids in the struct, hence by ref and before the return; false means
        // static data.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
