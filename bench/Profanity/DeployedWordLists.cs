using Pellory.Engine.Profanity;

namespace Pellory.Bench.Profanity;

/// <summary>
/// Puts the generated lists where a deployment puts its real ones, the application's
/// <c>Resources/profanity/</c> folder, so the chat's filter reads them as it would in a game; the
/// stand-in lists found there are put back on dispose.
/// </summary>
internal sealed class DeployedWordLists : IDisposable
{
    private readonly Dictionary<string, byte[]?> _replaced = new(StringComparer.Ordinal);

    public DeployedWordLists(Dictionary<string, string[]> wordLists, string[] domains)
    {
        var folder = Path.Combine(ProfanityManager.DefaultResourcesFolder, ProfanityManager.FolderName);
        Directory.CreateDirectory(Path.Combine(folder, ProfanityManager.LinkFolderName));
        foreach (var (source, words) in wordLists)
            Write(Path.Combine(folder, source + ".txt"), words);
        Write(Path.Combine(folder, ProfanityManager.LinkFolderName, "domains.txt"), domains);
    }

    public void Dispose()
    {
        foreach (var (path, original) in _replaced)
        {
            if (original is null) File.Delete(path);
            else File.WriteAllBytes(path, original);
        }
        _replaced.Clear();
    }

    private void Write(string path, string[] lines)
    {
        _replaced[path] = File.Exists(path) ? File.ReadAllBytes(path) : null;
        File.WriteAllLines(path, lines);
    }
}
