namespace Client.Effects;

/// <summary>Anything an effect can play and stop.</summary>
public interface IEffect
{
    void play();

    void stop();
}
