/// <summary>A content file the game cannot use; the message names the file and what is wrong in it.</summary>
public sealed class ContentException(string path, string fault) : Exception($"{Path.GetFileName(path)}: {fault}")
{
    public string FilePath { get; } = path;
    public string Fault { get; } = fault;
}
