/*
 * Exercises guarded opening, reading, replacing and setting aside of files against a real Unix
 * file system. Each test gets a fresh temporary folder, made in the constructor and deleted in
 * Dispose, and puts the awkward thing there itself, with Plant supplying pipes, links and folders.
 * Refusals are checked by exception type and then by reason or message text, so the wording
 * asserted here is part of the contract. The remaining tests follow content through: an atomic
 * write that fails must leave the old bytes, and a text read must not pass on a byte order mark.
 */
using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class GuardedFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "drenvik-guard-" + Guid.NewGuid().ToString("N"));

    public GuardedFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that a leftover folder does not fail a
        // test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The name is what the messages must quote, and the limit of 1000 is small enough for a
    /// 2000-byte write to exceed it.
    /// </summary>
    private static readonly FileRole Small = new("test file", 1000);

    /// <summary>Puts something that is not a regular file at <paramref name="path"/>.</summary>
    internal static void Plant(string kind, string path)
    {
        // A kind not listed here plants nothing, so a misspelt row would meet a missing file
        // instead.
        switch (kind)
        {
            case "pipe":
                // Waiting for mkfifo to exit ensures the pipe exists before the test opens it.
                using (var p = Process.Start("mkfifo", new[] { path })) p.WaitForExit();
                break;
            case "zero":
                // The link is followed and its target judged: the expected message speaks of a
                // device, not of a link.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "loop":
                // A link to itself can never be resolved, so the system answers ELOOP.
                File.CreateSymbolicLink(path, path);
                break;
        }
    }

    /// <summary>
    /// Replace is tried as well as the reading modes, since opening a pipe for writing can block
    /// just as opening one for reading can.
    /// </summary>
    [Theory]
    [InlineData("pipe", FileOpening.Read, "a named pipe")]
    [InlineData("pipe", FileOpening.ReadWrite, "a named pipe")]
    [InlineData("pipe", FileOpening.Replace, "a named pipe")]
    [InlineData("zero", FileOpening.Read, "a device")]
    [InlineData("zero", FileOpening.Replace, "a device")]
    [InlineData("folder", FileOpening.Read, "a folder")]
    [InlineData("folder", FileOpening.ReadWrite, "a folder")]
    [InlineData("loop", FileOpening.Read, "ELOOP")]
    [InlineData("loop", FileOpening.Replace, "ELOOP")]
    public async Task What_is_not_a_regular_file_is_refused_at_once_naming_it(string kind, FileOpening opening, string said)
    {
        var path = Path.Combine(dir, "thing");
        Plant(kind, path);
        // A wait on the pipe fails the test with a timeout instead of hanging the run.
        var error = await Task.Run(() => Assert.Throws<FileRefusedException>(() => GuardedFile.Open(path, Small, opening).Dispose())).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains(said, error.Message);
        Assert.Contains("test file '" + path + "'", error.Message);
    }

    [Fact]
    public void A_file_past_its_roles_limit_is_refused_unread_and_set_aside_whole()
    {
        var path = Path.Combine(dir, "big");
        using (var f = File.Create(path)) f.SetLength(20L * 1024 * 1024 * 1024); // sparse: 20 GB that take no disk
        var error = Assert.Throws<FileRefusedException>(() => GuardedFile.ReadAll(path, Small));
        Assert.Equal(FileRefusal.TooLarge, error.Refusal);
        // Setting aside moves the refused file to another name and returns that name; the checks
        // below want the old path free and the full length kept.
        var aside = GuardedFile.SetAside(path, "too-large", out _);
        Assert.NotNull(aside);
        Assert.False(File.Exists(path));
        Assert.Equal(20L * 1024 * 1024 * 1024, new FileInfo(aside!).Length);
    }

    [Fact]
    public void A_file_that_reports_less_than_it_holds_is_still_read_only_to_the_limit()
    {
        // /proc files report a length of 0 and hold more.
        var error = Assert.Throws<FileRefusedException>(() => GuardedFile.ReadAll("/proc/self/maps", new FileRole("map", 10)));
        // The limit of 10 has to be enforced on the bytes that arrive, because the reported length
        // would have let this file through.
        Assert.Equal(FileRefusal.TooLarge, error.Refusal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\0b")]
    public void A_path_that_names_nothing_is_refused_with_a_message(string path)
    {
        var error = Assert.Throws<FileRefusedException>(() => GuardedFile.Open(path, Small, FileOpening.Replace));
        Assert.Equal(FileRefusal.NoPath, error.Refusal);
        Assert.Contains("test file", error.Message);
    }

    [Fact]
    public void System_errors_come_back_named_as_io_errors()
    {
        var missing = Assert.Throws<FileRefusedException>(() => GuardedFile.ReadAll(Path.Combine(dir, "missing"), Small));
        Assert.Contains("ENOENT", missing.Message);
        // A 300-character name is over the 255-byte limit usual on Linux file systems, while the
        // folder itself is fine.
        var tooLong = Assert.Throws<FileRefusedException>(() => GuardedFile.Open(Path.Combine(dir, new string('n', 300)), Small, FileOpening.Replace));
        Assert.Contains("ENAMETOOLONG", tooLong.Message);
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        // The parent of this path is a regular file, so no folder can stand there and the failure
        // comes before the file itself is opened.
        var underAFile = Assert.Throws<FileRefusedException>(() => GuardedFile.Open(Path.Combine(dir, "file", "inside"), Small, FileOpening.Replace));
        Assert.Contains("cannot be made", underAFile.Message);
    }

    [Fact]
    public void An_atomic_write_replaces_the_file_whole_or_leaves_it_as_it_was()
    {
        var path = Path.Combine(dir, "data");
        GuardedFile.WriteAtomically(path, Small, "old"u8);
        // Too large for its role: refused before anything is touched.
        Assert.Throws<FileRefusedException>(() => GuardedFile.WriteAtomically(path, Small, new byte[2000]));
        // A crash before the rename leaves the old file.
        Assert.Throws<InvalidOperationException>(() => GuardedFile.WriteAtomically(path, Small, "new"u8, beforeRename: () => throw new InvalidOperationException()));
        // Checked after both failed writes, so neither the size refusal nor the exception before
        // the rename may have altered the content.
        Assert.Equal("old", File.ReadAllText(path));
        GuardedFile.WriteAtomically(path, Small, "new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        // One entry left means the interrupted write cleaned up its temporary file too, not just
        // the successful ones.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Text_read_drops_a_byte_order_mark()
    {
        var path = Path.Combine(dir, "bom.json");
        // Five bytes go in, the three-byte UTF-8 mark and two braces, and just the two braces may
        // come out.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal("{}", GuardedFile.ReadAllText(path, Small));
    }
}
