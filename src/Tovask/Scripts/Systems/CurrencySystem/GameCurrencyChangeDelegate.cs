/*
 * Carries the new total and the signed change actually applied.
 */
namespace Tovask.Scripts.Systems.CurrencySystem;

public delegate void GameCurrencyChangeDelegate(float amount, float deltaAmount);
