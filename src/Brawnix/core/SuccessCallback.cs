/*
 * Hands a step's or load's outcome, true or false, to its waiter.
 */
namespace Brawnix.core;

public delegate void SuccessCallback(bool suc);
