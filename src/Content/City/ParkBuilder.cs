/*
 * Turns a park block into one mesh by sampling ParkTerrain on a 65 by 65 grid, then joining
 * neighbouring samples into two triangles per cell. Vertices hold world x and z, so an object
 * placed away from the origin would shift the park.
 */
using System.Numerics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>The drawn surface of a park block: a smooth grid mesh coloured by its grass/dirt splat.</summary>
public static class ParkBuilder
{
    public static Mesh BuildMesh(CityLayout layout, CityBlock block)
    {
        int n = ParkTerrain.Resolution;
        var v = new Vector3[n * n];
        var c = new Color[n * n];
        var uv = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var p = ParkTerrain.SamplePoint(block, i, j);
                float h = ParkTerrain.Height(layout, block, p.X, p.Y);
                int k = j * n + i;
                v[k] = new Vector3(p.X, layout.KerbHeight + h, p.Y);
                c[k] = ParkTerrain.SurfaceColor(ParkTerrain.DirtWeight(block, p.X, p.Y));
                uv[k] = new Vector2((float)i / (n - 1), (float)j / (n - 1));
            }
        var t = new int[(n - 1) * (n - 1) * 6];
        int w = 0;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < n - 1; i++)
            {
                // Relies on the row-by-row vertex order k = j * n + i. For i = 2, j = 1 the
                // corners are 67, 68, 132 and 133.
                int i00 = j * n + i, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                // clockwise seen from above, split on the same diagonal as the height field
                t[w++] = i00; t[w++] = i01; t[w++] = i11;
                t[w++] = i00; t[w++] = i11; t[w++] = i10;
            }
        var mesh = new Mesh($"City_Park_{block.Id}");
        mesh.Assign(v, [], c, uv, t);
        // Normals come from the triangles, so this must follow Assign.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
