namespace Mirel.SceneFx;

/// <summary>A part of an effect that can play again from its start when its pooled effect is re-enabled.</summary>
public interface IFxReplayable
{
    /// <summary>Switches the part into replay mode: it plays from its start each time it is reset.</summary>
    void EnterReplay();

    /// <summary>Back to the start of its timeline (with <paramref name="reset"/>, also its replay stage).</summary>
    void ResetReplay(bool reset);
}
