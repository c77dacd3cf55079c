namespace Tenpin.Testing;

/// <summary>The working copy the tests were built from, found upwards from the test binaries.</summary>
public static class WorkingCopy
{
    /// <summary>The working copy's root (the folder with the solution), or none when the binaries stand elsewhere.</summary>
    public static string? Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (System.IO.File.Exists(Path.Combine(d.FullName, "Tenpin.slnx"))) return d.FullName;
            return null;
        }
    }

    /// <summary>A file of the working copy by its path from the root.</summary>
    public static string File(string relative) =>
        Path.Combine(Root ?? throw new FileNotFoundException("the working copy was not found"), relative);
}
