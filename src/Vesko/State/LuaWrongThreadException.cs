/*
 * Reports a call into a state from a thread that does not own it. The message names the state and
 * both ways out; the properties keep the two thread ids readable without parsing it.
 */
namespace Vesko;

/// <summary>A state was entered from a thread that does not own it.</summary>
public sealed class LuaWrongThreadException : InvalidOperationException
{
    public LuaWrongThreadException(string stateName, int ownerThreadId, int callerThreadId)
        : base($"The Lua state '{stateName}' belongs to thread {ownerThreadId} and was called from thread " +
               $"{callerThreadId}. Post the call to its owner (LuaState.Post) or hand the state over first (LuaState.HandOver).")
    {
        OwnerThreadId = ownerThreadId;
        CallerThreadId = callerThreadId;
    }

    public int OwnerThreadId { get; }
    public int CallerThreadId { get; }
}
