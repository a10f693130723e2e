/*
 * Envelopes for the Zembo calls: the Zembo in use is text, earnings and stamina are whole numbers.
 */
namespace NFT.API;

public class NFTSMyZembosResult : ResultEnvelope<List<NFTSData>>;

public class GameGetUsingZemboResult : ResultEnvelope<string>;

public class GameSetUsingZemboResult : ResultEnvelope<string>;

public class GameEarnedCalculationResult : ResultEnvelope<long>;

public class GameStaminaResult : ResultEnvelope<long>;
