// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {GameToken} from "./GameToken.sol";

/// ZUQ, the token Zembos earn; 18 decimals.
contract ZuqToken is GameToken {
    constructor(address admin, address treasury, uint256 cap) GameToken("Zembo ZUQ", "ZUQ", admin, treasury, cap) {}
}
