namespace Zarnik.Platform.Hosting;

/// <summary>
/// Who the running product is, as the game tells its host: the name it asks the player in, its package
/// id, and the names of the folder, log and pictures it keeps. The platform names no product of its own.
/// </summary>
/// <param name="Name">The product's name in sentences ("Allow … to use this device's camera?").</param>
/// <param name="PackageId">The reverse-domain id of the package.</param>
/// <param name="DataFolderName">The folder under the user's data directory that keeps saves and preferences.</param>
/// <param name="LogFileName">The log file in the data folder.</param>
/// <param name="PhotoFallbackName">The name a shared photo gets when its own name cannot be used.</param>
public sealed record ProductIdentity(string Name, string PackageId, string DataFolderName, string LogFileName, string PhotoFallbackName)
{
    /// <summary>What a host that was told nothing uses (tests of the platform alone).</summary>
    public static readonly ProductIdentity Unnamed = new("This app", "app.unnamed", "unnamed-app", "app.log", "photo.jpg");
}
