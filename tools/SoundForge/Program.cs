// Writes the game's sound effects into content/sounds as 16-bit mono PCM at 44.1 kHz.
// Run from anywhere inside the repository: dotnet run --project tools/SoundForge [content/sounds folder]
using RazorRun.Tools.SoundForge;

var folder = args.Length > 0 ? args[0] : Path.Combine(Repository.FindRoot(), "content", "sounds");
Directory.CreateDirectory(folder);
foreach (var (name, samples) in Effects.All())
{
    var path = Path.Combine(folder, name + ".wav");
    Wav.WriteMono16(path, samples, Synth.SampleRate);
    Console.WriteLine($"{path}: {samples.Length / (float)Synth.SampleRate:0.000} s, {new FileInfo(path).Length / 1024.0:0.0} KiB");
}
