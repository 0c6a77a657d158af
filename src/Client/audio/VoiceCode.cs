namespace Client.Audio;

/// <summary>Answers and completion codes of the voice-chat layer. A granted message key is 7.</summary>
public enum VoiceCode
{
    OK = 0,
    NOT_INITIALISED = 1,
    BAD_ARGUMENT = 2,
    FILE_MISSING = 3,
    NET_ERROR = 4,
    TIME_OUT = 5,
    REFUSED = 6,
    MESSAGE_KEY_GRANTED = 7,
    NOT_FOUND = 8,
    TOO_LARGE = 9,
    NO_MESSAGE_KEY = 10,
}
