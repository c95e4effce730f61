/*
 * Lists four languages and a catch-all, with English as the zero default.
 */
namespace Nightward.Engine;

public enum SystemLanguage
{
    English,
    Korean,
    Japanese,
    Chinese,
    Other,
}
