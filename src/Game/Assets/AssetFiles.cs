using System.IO;

namespace Game.Assets
{
    /// <summary>
    /// The largest values the lane and the window can show, and the largest files worth reading. A level beyond them
    /// would not fit on screen, would take minutes to play through, or would only be a typing mistake.
    /// </summary>
    public static class AssetLimits
    {
        public const int MaxTargetRows = 200;
        public const int MaxTargetColumns = 12;
        public const int MaxTargets = 1500;
        public const int MaxShooterRows = 24;
        public const int MaxShooterColumns = 10;
        /// <summary>Widest block, centre of the first column to centre of the last, in world units.</summary>
        public const float MaxBlockWidth = 12f;
        /// <summary>Widest shooter bank, centre to centre, in world units.</summary>
        public const float MaxBankWidth = 13.5f;
        public const float MaxSpacing = 3f;
        public const float MaxSpeed = 5f;
        public const float MaxFireRate = 10f;
        public const int MaxAmmo = 100;
        public const int MaxHealth = 100;
        public const int MaxJsonBytes = 1 << 20;
        public const int MaxPictureBytes = 16 << 20;
        public const int MaxSoundBytes = 16 << 20;
    }

    /// <summary>
    /// Every asset file is read here: files only (a folder in its place is refused), only up to a size, and a file
    /// that cannot be read is a problem naming it, never an exception out of the loader.
    /// </summary>
    public static class AssetFiles
    {
        /// <summary>The file's bytes, or null with the problem added.</summary>
        public static byte[]? ReadBytes(string fullPath, string file, ProblemList problems, long maxBytes)
        {
            try
            {
                if (System.IO.Directory.Exists(fullPath)) { problems.Add(file, "(file)", "is a folder, not a file"); return null; }
                var info = new FileInfo(fullPath);
                if (!info.Exists) { problems.Add(file, "(file)", "is missing"); return null; }
                if (info.Length > maxBytes)
                {
                    problems.Add(file, "(file)", $"is {info.Length} bytes; the largest file read is {maxBytes} bytes");
                    return null;
                }
                // Not a regular file (a FIFO, a device), larger than the limit or too slow: refused with the reason.
                return OutsideFile.ReadAllBytes(fullPath, (int)Math.Min(maxBytes, int.MaxValue));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                problems.Add(file, "(file)", "cannot be read: " + e.Message);
                return null;
            }
        }

        public static string? ReadText(string fullPath, string file, ProblemList problems, long maxBytes)
        {
            var bytes = ReadBytes(fullPath, file, problems, maxBytes);
            if (bytes == null) return null;
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }

        /// <summary>The files of a folder matching a pattern, in name order; null with the problem added when it cannot be listed.</summary>
        public static string[]? List(string fullDirectory, string folder, string pattern, ProblemList problems)
        {
            try
            {
                var files = System.IO.Directory.GetFiles(fullDirectory, pattern);
                Array.Sort(files, StringComparer.Ordinal);
                return files;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                problems.Add(folder, "(folder)", "cannot be read: " + e.Message);
                return null;
            }
        }
    }
}
