/*
 * Callback with no argument or result, so it signals only that something happened.
 */
namespace Brawnix.core;

public delegate void EmptyCallback();
