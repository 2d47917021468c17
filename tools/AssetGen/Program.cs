/*
 * Generates the asset tree under the root given as the first argument or found by searching
 * upwards. Sprites are packed into one texture and one description per atlas; sounds, templates
 * and a background picture follow. Every file goes through Write, which counts it as written or
 * unchanged. A missing root or a duplicate sprite returns 1 before any file is written.
 */
using AssetGen;

// Writes every generated sprite, sound and template data file under assets/android/bundle_resources/.
// The output depends only on this code, so running it twice changes nothing.
var root = args.Length > 0 ? args[0] : FindRepoRoot();
if (root == null)
{
    Console.Error.WriteLine("cannot find the repository root (TesselDropSaga.sln); pass it as the first argument");
    return 1;
}
var bundles = Path.Combine(root, "assets", "android", "bundle_resources");
int written = 0, unchanged = 0;

void Write(string relative, byte[] data)
{
    var path = Path.Combine(bundles, relative.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    // Identical bytes leave the existing file and its timestamp alone.
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data))
    {
        unchanged++;
        return;
    }
    File.WriteAllBytes(path, data);
    written++;
}

var sprites = Sprites.All().ToList();
// Names need to be unique only within an atlas; two atlases may share one.
var duplicate = sprites.GroupBy(s => (s.atlas, s.name)).FirstOrDefault(g => g.Count() > 1);
if (duplicate != null)
{
    Console.Error.WriteLine($"sprite {duplicate.Key.name} is defined twice in {duplicate.Key.atlas}");
    return 1;
}
foreach (var group in sprites.GroupBy(s => s.atlas))
{
    var file = group.Key.ToLowerInvariant();
    var (placed, height) = Atlas.Pack(group.ToList());
    var pixels = Atlas.Render(placed, height);
    var texture = $"assets/vatlases/{file}.png";
    Write(texture, Png.Encode(Atlas.Width, height, pixels));
    Write($"assets/vatlases/{file}.prefab", System.Text.Encoding.UTF8.GetBytes(Atlas.Describe(group.Key, "bundle_resources/" + texture, placed, height)));
    Console.WriteLine($"{group.Key}: {placed.Count} sprites, {Atlas.Width}x{height}");
}

foreach (var (name, rate, samples) in Synth.All())
    Write($"assets/vaudios/{name}.wav", Wav.Encode(samples, rate));

foreach (var (path, json) in Templates.All())
    Write(path, System.Text.Encoding.UTF8.GetBytes(json + "\n"));

var bg = new Canvas(256, 512);
// A constant distance of -1 gives full cover at every pixel, so the gradient fills the canvas,
// darkening downwards.
bg.Fill((_, _) => -1f, (_, y) => Palette.Background.Mix(Palette.Dark(Palette.Background, 0.75f), y / 512f));
// Positions come from arithmetic on i, not random numbers, so the output repeats exactly. For i =
// 3 the centre is (59, 451) and the radius 15.
for (int i = 0; i < 12; i++)
    bg.Fill(Shape.Circle(30 + (i * 83) % 220, 40 + (i * 137) % 440, 6 + i % 4 * 3), Palette.PanelLight.Fade(0.12f));
Write("assets/v2dtextures/bg_game.png", Png.Encode(256, 512, bg.ToRgba8()));

Console.WriteLine($"written {written}, unchanged {unchanged}, under {bundles}");
return 0;

static string? FindRepoRoot()
{
    // Starts at the working directory, so any subfolder of the repository will do; Parent is null
    // above the file system root, which ends the search.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return dir.FullName;
    return null;
}
