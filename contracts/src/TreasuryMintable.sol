// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";

/// The admin (an operator's address, a multisig) holds the admin role; the treasury, the server's hot key,
/// only mints, and at most the daily cap the admin sets, so a stolen treasury key can mint no more than a day's cap.
abstract contract TreasuryMintable is AccessControl {
    bytes32 public constant TREASURY_ROLE = keccak256("TREASURY_ROLE");

    /// Base units (or tokens, for an NFT) the treasury may mint per UTC day.
    uint256 public dailyMintCap;

    /// What was minted on each day, by the day's number since 1970-01-01 UTC.
    mapping(uint256 day => uint256 minted) public mintedOnDay;

    error DailyMintCapExceeded(uint256 day, uint256 minted, uint256 cap);

    event DailyMintCapSet(uint256 cap);

    constructor(address admin, address treasury, uint256 cap) {
        _grantRole(DEFAULT_ADMIN_ROLE, admin);
        _grantRole(TREASURY_ROLE, treasury);
        dailyMintCap = cap;
        emit DailyMintCapSet(cap);
    }

    function setDailyMintCap(uint256 cap) external onlyRole(DEFAULT_ADMIN_ROLE) {
        dailyMintCap = cap;
        emit DailyMintCapSet(cap);
    }

    /// Counts a mint of `amount` against today's cap.
    function _countMint(uint256 amount) internal {
        uint256 day = block.timestamp / 1 days;
        uint256 minted = mintedOnDay[day] + amount;
        if (minted > dailyMintCap) revert DailyMintCapExceeded(day, minted, dailyMintCap);
        mintedOnDay[day] = minted;
    }
}
