// Run after changing AppIcon: dotnet run --project tools/Spotless.IconMaker
using Spotless.Desktop;

// The search starts at the built program's folder, not the working directory, so the tool can be
// run from anywhere.
string root = FindRepo(AppContext.BaseDirectory);
string assets = Path.Combine(root, "src", "Spotless.Desktop", "Assets");
Directory.CreateDirectory(assets);
File.WriteAllBytes(Path.Combine(assets, "spotless.ico"), AppIcon.Ico(16, 24, 32, 48, 64, 128, 256));
File.WriteAllBytes(Path.Combine(assets, "spotless.png"), AppIcon.Png(256));
Console.WriteLine($"icons written to {assets}");

static string FindRepo(string start)
{
    for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Spotless.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run this inside the repository");
}
