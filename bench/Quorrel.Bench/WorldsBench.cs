/*
 * Builds the world of each design in turn, all in one scene, and prints a line for each with the
 * build's time and allocations and the mesh totals, which are counted outside the measured
 * stretch.
 */
using System.Diagnostics;
using Quorrel.Engine;
using Quorrel.Game.Scenes;
using Quorrel.Game.Art;

namespace Quorrel.Bench;

/// <summary>Each board's world: how long it takes to build (it is built when first needed, mid-game) and what it holds.</summary>
public static class WorldsBench
{
    public static int Run(string[] args)
    {
        var scene = new Scene(1);
        WorldModels.Build(scene, WorldModels.Designs[0].board); // the code warmed up
        foreach (var d in WorldModels.Designs)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var look = WorldModels.Build(scene, d.board);
            double ms = sw.Elapsed.TotalMilliseconds;
            // Read before the list below is made, so it covers only the build and the stopwatch,
            // on this thread.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var renderers = new List<MeshRenderer>();
            look.root.SetActive(true);
            look.root.GetComponentsInChildren(renderers);
            look.root.SetActive(false);
            // Three indices make a triangle, so 36 count as 12; a renderer without a mesh adds
            // nothing, and a mesh two renderers share counts twice.
            int vertices = renderers.Sum(r => r.mesh?.vertices.Length ?? 0), triangles = renderers.Sum(r => (r.mesh?.triangles.Length ?? 0) / 3);
            Console.WriteLine($"{d.board,-13} {d.name,-15} built in {ms,6:F2} ms, {bytes / 1024.0,7:F0} KiB allocated; {renderers.Count} meshes, {vertices} vertices, {triangles} triangles");
        }
        return 0;
    }
}
