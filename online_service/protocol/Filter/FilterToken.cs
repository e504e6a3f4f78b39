/*
 * Pairs each token's kind with its source offset and text; Value is filled for string and number
 * literals only.
 */
namespace Spherefront.Online.Protocol;

enum FilterTokenKind
{
    End,
    Name,
    String,
    Integer,
    Decimal,
    And,
    Or,
    Not,
    OpenParen,
    CloseParen,
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

readonly record struct FilterToken(FilterTokenKind Kind, int Position, string Text, PropertyValue Value);
