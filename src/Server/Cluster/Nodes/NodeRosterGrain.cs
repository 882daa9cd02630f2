/*
 * Keeps the roster in persistent state, where entering a node replaces the entry of the same name
 * and saves the whole list.
 */
namespace Server.Cluster.Nodes;

/// <inheritdoc cref="INodeRosterGrain"/>
public sealed class NodeRosterGrain(
    [PersistentState("roster", ClusterNode.StorageName)] IPersistentState<RosterState> state) : Grain, INodeRosterGrain
{
    public async Task EnterAsync(RosterEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        state.State.Entries.RemoveAll(e => e.Name == entry.Name);
        state.State.Entries.Add(entry);
        await state.WriteStateAsync().ConfigureAwait(true);
    }

    /// <summary>
    /// Hands out a copy, so a later EnterAsync leaves it as it was.
    /// </summary>
    public Task<IReadOnlyList<RosterEntry>> ListAsync() => Task.FromResult<IReadOnlyList<RosterEntry>>([.. state.State.Entries]);
}
