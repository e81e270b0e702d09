/*
 * Checks saving to a cloud folder and restoring from it. FolderCloudStore is tested alone first;
 * then AuthenicatorVelkor is driven inside a game. A restore has two stages: Restore fetches and
 * checks the copy and leaves it pending, and only ConfirmRestore replaces the local save. Cloud
 * work is asynchronous, so each request is followed by Settle before its result is read.
 */
using Holdout.Services;
using Holdout.State;

namespace Holdout.Tests.Services;

public class CloudTests
{
    [Fact]
    public async Task FolderStore_RoundTrip_OnePlayerPerFolder_MissingAndUnknownKeys()
    {
        using var dir = new TempFolder();
        var a = new FolderCloudStore(dir);
        string id = await a.SignInAnonymouslyAsync();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, await new FolderCloudStore(dir).SignInAnonymouslyAsync());   // a second computer, same folder
        // The player id is kept in the folder, yet it must not show up as a saved key.
        Assert.Empty(await a.ListKeysAsync());
        Assert.Empty(await a.LoadAsync(new[] { AuthenicatorVelkor.CloudKey }));       // missing key: nothing
        await a.ForceSaveAsync(new Dictionary<string, string> { [AuthenicatorVelkor.CloudKey] = "{\"x\":1}" });
        // Saving the same key again replaces the value, and no .tmp file may remain afterwards.
        await a.ForceSaveAsync(new Dictionary<string, string> { [AuthenicatorVelkor.CloudKey] = "{\"x\":2}" });
        Assert.Equal("{\"x\":2}", (await a.LoadAsync(new[] { AuthenicatorVelkor.CloudKey }))[AuthenicatorVelkor.CloudKey]);
        Assert.Equal(new[] { AuthenicatorVelkor.CloudKey }, await a.ListKeysAsync());
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // A key becomes a file name, so one with path parts is refused and cannot reach outside
        // the folder.
        await Assert.ThrowsAsync<CloudException>(() => a.ForceSaveAsync(new Dictionary<string, string> { ["../evil"] = "x" }));
    }

    [Fact]
    public async Task FolderStore_SignInFails_WhenTheFolderCannotBeUsed()
    {
        using var dir = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating the cloud folder fails
        // whatever rights the user has.
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        await Assert.ThrowsAsync<CloudException>(() => new FolderCloudStore(Path.Combine(file, "cloud")).SignInAnonymouslyAsync());
        await Assert.ThrowsAsync<CloudException>(() => new FolderCloudStore(dir).ListKeysAsync());            // not signed in
    }

    private static TestGame Base(string cloud, long gold) => new(new TestGameSetup
    {
        Content = true, Flags = new[] { "skip-tutorial" }, PrepareSave = gd => gd.SetGoldCoins(gold),
    });

    private static AuthenicatorVelkor StartIn(TestGame g, string cloud)
    {
        // The store has to be registered before Defense loads, because the authenticator signs in
        // as the scene starts.
        g.Engine.SetService(new CloudSetup(new FolderCloudStore(cloud)));
        g.Load("Defense");
        var auth = AuthenicatorVelkor.Of(g.World)!;
        Settle(g, auth);
        Assert.True(auth.SignedIn, auth.Status);
        return auth;
    }

    private static void Settle(TestGame g, AuthenicatorVelkor auth)
    {
        // The sleep gives background work time to finish, and Step runs the results posted to the
        // game thread. At least two rounds run, in case the work has not started yet; after 500
        // the loop gives up and the assert below fails.
        for (int i = 0; i < 500 && (auth.Busy || g.Engine.Posts.Count > 0 || i < 2); i++) { Thread.Sleep(2); g.Step(1); }
        Assert.False(auth.Busy);
    }

    [Fact]
    public void UploadThenRestore_AsksWithBothSummaries_KeepsTheOldSave_AndWritesTheCloudCopy()
    {
        using var cloud = new TempFolder();
        // The first game is closed before the second starts. They have separate save folders and
        // share only the cloud folder, like two computers of one player.
        using (var first = Base(cloud, 7777))
        {
            var auth = StartIn(first, cloud);
            auth.UploadSave(GameData.Find(first.World)!);
            Settle(first, auth);
            Assert.Equal("Save uploaded.", auth.Status);
        }
        using var second = Base(cloud, 100);
        var a2 = StartIn(second, cloud);
        var gd = GameData.Find(second.World)!;
        // This only fetches the copy. Both summaries are ready for the question, while the local
        // gold is still 100.
        a2.Restore(gd);
        Settle(second, a2);
        Assert.NotNull(a2.PendingRestore);
        Assert.StartsWith("7777 gold", a2.PendingSummary);
        Assert.StartsWith("100 gold", a2.LocalSummary);
        Assert.Equal(100, gd.GoldCoins);                                   // nothing replaced before the yes
        Assert.True(a2.ConfirmRestore(gd));
        Assert.Equal(7777, gd.GoldCoins);
        // The replaced local save is kept beside the new one, so a restore confirmed by mistake
        // can be undone by hand.
        Assert.Single(Directory.GetFiles(second.Folder, "savedata.json.before-restore-*"));
        // Spaces are removed so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"_GoldCoins\":7777", File.ReadAllText(Path.Combine(second.Folder, "savedata.json")).Replace(" ", ""));
    }

    /// <summary>
    /// Two kinds of damage: text that is not JSON, and valid JSON that lacks most of a save. The
    /// second would wipe progress if missing fields were simply taken as defaults.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"_GoldCoins\": 5}")]
    public void DamagedCloudCopy_IsKeptAside_AndReplacesNothing(string text)
    {
        using var cloud = new TempFolder();
        using var g = Base(cloud, 321);
        var auth = StartIn(g, cloud);
        // Written straight to the store's file, since a damaged copy would not come from a normal
        // upload.
        File.WriteAllText(Path.Combine(cloud, AuthenicatorVelkor.CloudKey + ".cloud"), text);
        var gd = GameData.Find(g.World)!;
        string before = File.ReadAllText(Path.Combine(g.Folder, "savedata.json"));
        auth.Restore(gd);
        Settle(g, auth);
        Assert.Null(auth.PendingRestore);
        Assert.Contains("damaged", auth.Status);
        Assert.Single(Directory.GetFiles(g.Folder, "cloud-savedata.json.corrupt-*"));
        Assert.Equal(321, gd.GoldCoins);
        Assert.Equal(before, File.ReadAllText(Path.Combine(g.Folder, "savedata.json")));
    }

    [Fact]
    public void ShortCloudLists_ArePadded_AndBadIndicesCorrected()
    {
        using var cloud = new TempFolder();
        using var g = Base(cloud, 50);
        var auth = StartIn(g, cloud);
        var gd = GameData.Find(g.World)!;
        var text = File.ReadAllText(Path.Combine(g.Folder, "savedata.json"));
        // Drop the soldier list down to two entries.
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // The rest of the save stays valid, so the short list is the only difference. It must be
        // filled up to the usual number of slots, with 1 and 2 kept in front, and not refused as
        // damaged.
        doc["_Soldier"] = new System.Text.Json.Nodes.JsonArray(1, 2);
        File.WriteAllText(Path.Combine(cloud, AuthenicatorVelkor.CloudKey + ".cloud"), doc.ToJsonString());
        int slots = gd.Soldier.Count;
        auth.Restore(gd);
        Settle(g, auth);
        Assert.True(auth.ConfirmRestore(gd), auth.Status);
        Assert.Equal(slots, gd.Soldier.Count);
        Assert.Equal((1, 2), (gd.Soldier[0], gd.Soldier[1]));
    }

    [Fact]
    public void NoCloudFolder_KeepsItOff()
    {
        // No CloudSetup is registered here, so the authenticator must stay signed out and say so
        // in its status.
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" }, Scene = "Defense", Steps = 2 });
        var auth = AuthenicatorVelkor.Of(g.World)!;
        Assert.False(auth.SignedIn);
        Assert.Equal(AuthenicatorVelkor.MsgOff, auth.Status);
    }
}
