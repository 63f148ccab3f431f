namespace Morvane;

/// <summary>Picks the online services of a run: the server's when an address is given, else this machine's own.</summary>
public static class OnlineSetup
{
    /// <param name="profileFolder">The profile's data folder.</param>
    /// <param name="sharedFolder">The folder every profile of this user shares (the embedded document store).</param>
    /// <param name="server">The server's address, or null for the embedded services.</param>
    public static IOnlineServices Create(string profileFolder, string sharedFolder, Uri? server)
    {
        if (server == null)
            return new EmbeddedOnlineServices(profileFolder, sharedFolder);
        // The token is stored from the frame loop, like every other setting.
        var client = new ServerClient(server, Device.uniqueIdentifier, StoredSettings.GetString(ServerClient.TokenKey, ""));
        client.tokenIssued += issued => MainThreadDispatcher.Post(() => StoredSettings.SetString(ServerClient.TokenKey, issued));
        Debug.Log("Online services: server " + server.GetLeftPart(UriPartial.Authority));
        return new ServerOnlineServices(client);
    }
}
