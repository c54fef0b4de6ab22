namespace KickArena.Content;

/// <summary>Finds the authored content, which is copied next to the executable (never looked up from the working directory).</summary>
public static class ContentDirectory
{
    /// <summary>The name of the content folder beside the executable.</summary>
    public const string FolderName = "content";

    /// <summary>The content folder beside the running program.</summary>
    public static string Default => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The display name of a content file in messages.</summary>
    public static string DisplayName(string fileName) => $"{FolderName}/{fileName}";
}
