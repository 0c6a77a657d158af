using Client.Script;

namespace Client.Effects;

/// <summary>Calls the main script's event dispatch with its event and parameter (event type 0) at its
/// start, through the message bus's direct road, which does exactly that.</summary>
public sealed class Efx_EventCall : BaseEffect
{
    public string eventID = "";
    public string param = "";

    public override void onEffectPlay() => CMessageTranslator.passToMainEventDirect(eventID, param);
}
