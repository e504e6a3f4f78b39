using System.Diagnostics;

namespace Ovlan.Analytics.Tests;

/// <summary>
/// A data folder whose disk can be filled: a small tmpfs where this process may mount one (root), else a
/// folder that <see cref="Fill"/> replaces with a file, so every write into it fails as on a full disk.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    const string SIZE = "512k";
    readonly string m_mountPoint;

    public FullDisk()
    {
        m_mountPoint = Directory.CreateTempSubdirectory("sf-full-disk-").FullName;
        // SF_TEST_NO_TMPFS=1 tries the other way on a machine that could mount.
        IsTmpfs = Environment.UserName == "root" && Environment.GetEnvironmentVariable("SF_TEST_NO_TMPFS") != "1" && Run("mount", "-t", "tmpfs", "-o", $"size={SIZE}", "tmpfs", m_mountPoint);
        Directory.CreateDirectory(DataDirectory);
    }

    /// <summary>True when the disk is a real tmpfs that fills; false when writes fail by the injected folder.</summary>
    public bool IsTmpfs { get; }

    public string DataDirectory => Path.Combine(m_mountPoint, "data");

    /// <summary>From now on nothing more can be written into <see cref="DataDirectory"/>.</summary>
    public void Fill()
    {
        if (!IsTmpfs)
        {
            Directory.Delete(DataDirectory, recursive: true);
            File.WriteAllText(DataDirectory, "");
            return;
        }
        // Unbuffered, so every write meets the full disk here and nothing is left to fail at dispose.
        using var fs = new FileStream(Path.Combine(m_mountPoint, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // Small writes may still fit in a partly used page; take those too.
        try
        {
            while (true)
            {
                fs.Write(block, 0, 1);
            }
        }
        catch (IOException) { }
    }

    static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (IsTmpfs) Run("umount", "-l", m_mountPoint);
        try { Directory.Delete(m_mountPoint, recursive: true); } catch (IOException) { }
    }
}
