namespace Brawnix.sdkhost;

/// <summary>The window a counter counts in; its name is the first character of the counter name.</summary>
public enum DateExp
{
    t = 0,
    d = 1,
    w = 2,
    m = 3,
    y = 4,
}

/// <summary>The counted event: requests, shows, clicks, failures, closes by the user.</summary>
public enum CountExp
{
    rc = 0,
    sc = 1,
    cc = 2,
    fc = 3,
    mcc = 4,
}
