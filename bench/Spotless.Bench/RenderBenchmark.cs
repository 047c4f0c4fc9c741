using System.Diagnostics;

namespace Spotless.Bench;

/// <summary>
/// The renderer's frame budget: runs the desktop build's --bench mode (a level-sized scene of about 40,000
/// drawn triangles with shadows, HUD text and a 10,000-vertex mesh re-uploaded every frame) under Xvfb at
/// 1280×720 with the frame cap lifted, and prints its figures. Needs xvfb-run and a built desktop project.
/// </summary>
internal sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "median frame time of a 40k-triangle lit, shadowed scene at 1280x720 (desktop --bench under Xvfb)";

    public void Run()
    {
        string root = FindRepoRoot();
        string project = Path.Combine(root, "src", "Spotless.Desktop");
        if (Exec("dotnet", $"build \"{project}\" -c Release -nologo -v q", root, echo: false) != 0)
        {
            Console.WriteLine("  the desktop build failed");
            return;
        }
        string dll = Directory.GetFiles(Path.Combine(project, "bin", "Release"), "Spotless.dll", SearchOption.AllDirectories)[0];
        string data = Directory.CreateTempSubdirectory("spotless-bench-").FullName;
        try
        {
            int rc = Exec("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" dotnet \"{dll}\" --bench --size 1280x720 --data-dir \"{data}\"", root, echo: true);
            if (rc != 0) Console.WriteLine($"  the bench run exited with code {rc}");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static int Exec(string file, string args, string cwd, bool echo)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (echo || p.ExitCode != 0) Console.Write(output);
        return p.ExitCode;
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Spotless.slnx"))) return d.FullName;
        throw new InvalidOperationException("Spotless.slnx not found above the benchmark's folder.");
    }
}
