namespace Ambulans.Engine;

/// <summary>Why the profile cannot be saved right now; <see cref="None"/> while saves reach the disk.</summary>
public enum ProfileSaveProblem
{
    /// <summary>Saving works (or nothing needed saving yet).</summary>
    None,
    /// <summary>The profile could not be read at start; nothing is written this session so it is never replaced.</summary>
    ReadOnlySession,
    /// <summary>Another running copy of the game holds the profile.</summary>
    OtherCopyRunning,
    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,
    /// <summary>A folder stands where one of the profile's files must go.</summary>
    FolderInTheWay,
    /// <summary>Something that is not a regular file (a pipe, a device) stands at the profile's name.</summary>
    NotAFile,
    /// <summary>The folder refuses writes (permissions, a read-only disk).</summary>
    NoAccess,
    /// <summary>The disk took the bytes but could not make them durable (a failed sync).</summary>
    SyncFailed,
    /// <summary>Any other write error.</summary>
    WriteFailed,
}

/// <summary>The store's saving state, as the game shows it: the problem and the file it concerns.</summary>
public sealed record ProfileSaveStatus(ProfileSaveProblem Problem, string? File = null, string? Detail = null)
{
    public static readonly ProfileSaveStatus Ok = new(ProfileSaveProblem.None);

    /// <summary>True when changes are not reaching the disk.</summary>
    public bool Failing => Problem != ProfileSaveProblem.None;

    /// <summary>The short reason for the player, in Turkish; empty while saving works.</summary>
    public string Reason => Problem switch
    {
        ProfileSaveProblem.None => "",
        ProfileSaveProblem.ReadOnlySession => "profil dosyası okunamadı, dokunulmadan bırakıldı",
        ProfileSaveProblem.OtherCopyRunning => "oyunun başka bir kopyası açık",
        ProfileSaveProblem.DiskFull => "disk dolu",
        ProfileSaveProblem.FolderInTheWay => $"{Name} adında bir klasör yolu kapatıyor",
        ProfileSaveProblem.NotAFile => $"{Name} bir dosya değil",
        ProfileSaveProblem.NoAccess => "klasöre yazma izni yok",
        ProfileSaveProblem.SyncFailed => "disk yazılanı saklayamadı",
        _ => "yazma hatası",
    };

    private string Name => File != null ? System.IO.Path.GetFileName(File) : "profil";
}
