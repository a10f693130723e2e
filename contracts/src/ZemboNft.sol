// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC721} from "@openzeppelin/contracts/token/ERC721/ERC721.sol";
import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {EIP712} from "@openzeppelin/contracts/utils/cryptography/EIP712.sol";
import {ECDSA} from "@openzeppelin/contracts/utils/cryptography/ECDSA.sol";
import {Multicall} from "@openzeppelin/contracts/utils/Multicall.sol";
import {TreasuryMintable} from "./TreasuryMintable.sol";

/// One token per Zembo; the token id is the Zembo's id in the game's API, and its metadata is served by the game.
/// A holder without ether sends one through the treasury: a permit (ERC-4494's shape: spender, token, nonce,
/// deadline) signed by the owner, and the treasury's transfer, in one multicall.
contract ZemboNft is ERC721, EIP712, Multicall, TreasuryMintable {
    bytes32 private constant PERMIT_TYPEHASH =
        keccak256("Permit(address spender,uint256 tokenId,uint256 nonce,uint256 deadline)");

    /// Permits used per token; a permit names the next one.
    mapping(uint256 tokenId => uint256 nonce) public nonces;

    string private _base;

    error PermitExpired(uint256 deadline);
    error PermitNotByOwner(address signer, address owner);

    constructor(address admin, address treasury, uint256 cap, string memory baseUri)
        ERC721("Zembo", "ZEMBO")
        EIP712("Zembo", "1")
        TreasuryMintable(admin, treasury, cap)
    {
        _base = baseUri;
    }

    /// Players' addresses are plain accounts, so the unchecked mint is enough and a receiver
    /// contract can never make a treasury mint revert.
    function mint(address to, uint256 tokenId) external onlyRole(TREASURY_ROLE) {
        _countMint(1);
        _mint(to, tokenId);
    }

    /// Approves `spender` for `tokenId` on its owner's signature.
    function permit(address spender, uint256 tokenId, uint256 deadline, bytes calldata signature) external {
        if (block.timestamp > deadline) revert PermitExpired(deadline);
        address owner = _requireOwned(tokenId);
        bytes32 digest = _hashTypedDataV4(keccak256(abi.encode(PERMIT_TYPEHASH, spender, tokenId, nonces[tokenId]++, deadline)));
        address signer = ECDSA.recover(digest, signature);
        if (signer != owner) revert PermitNotByOwner(signer, owner);
        _approve(spender, tokenId, owner);
    }

    function setBaseURI(string calldata baseUri) external onlyRole(DEFAULT_ADMIN_ROLE) {
        _base = baseUri;
    }

    function _baseURI() internal view override returns (string memory) {
        return _base;
    }

    function supportsInterface(bytes4 interfaceId) public view override(ERC721, AccessControl) returns (bool) {
        return super.supportsInterface(interfaceId);
    }
}
