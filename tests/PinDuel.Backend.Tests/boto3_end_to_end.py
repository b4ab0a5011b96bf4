"""Plays one online match against a running pinduel-backend with boto3, as an official AWS SDK would.

Usage: python3 boto3_end_to_end.py http://127.0.0.1:PORT
Prints "boto3 end to end: ok" and exits 0 when every step behaved; any failure raises.
"""
import json
import sys

import boto3
from botocore import UNSIGNED
from botocore.config import Config
from botocore.exceptions import ClientError

URL = sys.argv[1]
REGION = "ap-south-1"
POOL = "ap-south-1:0f3c9a52-7d1e-4b8a-9c2f-5e6d7a8b9c0d"


def device():
    identity = boto3.client("cognito-identity", region_name=REGION, endpoint_url=URL,
                            config=Config(signature_version=UNSIGNED))
    identity_id = identity.get_id(IdentityPoolId=POOL)["IdentityId"]
    creds = identity.get_credentials_for_identity(IdentityId=identity_id)["Credentials"]
    assert creds["AccessKeyId"] and creds["SecretKey"] and creds["SessionToken"], creds
    return boto3.client("lambda", region_name=REGION, endpoint_url=URL,
                        aws_access_key_id=creds["AccessKeyId"],
                        aws_secret_access_key=creds["SecretKey"],
                        aws_session_token=creds["SessionToken"],
                        config=Config(retries={"max_attempts": 1}))


def call(client, function, payload, expect_error=None):
    answer = client.invoke(FunctionName="multiplayer-prod-" + function, Qualifier="6",
                           Payload=json.dumps(payload).encode("utf-8"))
    assert answer["StatusCode"] == 200, answer
    assert answer["ExecutedVersion"] == "6", answer
    result = json.loads(answer["Payload"].read().decode("utf-8"))
    if expect_error:
        assert answer.get("FunctionError") == "Unhandled", (function, result)
        assert result["errorType"] == expect_error, result
        return result
    assert "FunctionError" not in answer, (function, result)
    return result["body"]


def event(ticks):
    return {"Type": 0, "ShotIndex": 0, "BallPosition": 0.25, "Ticks": ticks,
            "ShotInfo": {"xDirection": 0, "yDirection": 0, "zDirection": 1, "position": 0, "power": 0,
                         "effect": 0, "StandsAfter": [], "StandsBefore": [], "Missed": False}}


host, guest = device(), device()
waiting = call(host, "startMatchmaking", {"userId": "boto-host", "userName": "João", "userBall": "4"})
assert waiting["ready"] is False, waiting
match_id = waiting["matchId"]
assert call(host, "checkMatchmaking", {"matchId": match_id, "userId": "boto-host"})["ready"] is False

joined = call(guest, "startMatchmaking", {"userId": "boto-guest", "userName": "Иван", "userBall": "2"})
assert joined["ready"] is True and joined["matchId"] == match_id, joined
assert (joined["hostId"], joined["hostName"], joined["hostBall"]) == ("boto-host", "João", 4), joined
check = call(host, "checkMatchmaking", {"matchId": match_id, "userId": "boto-host"})
assert (check["ready"], check["guestId"], check["guestName"], check["guestBall"]) == (True, "boto-guest", "Иван", 2), check

sent = call(guest, "sendEvent", {"matchId": match_id, "userId": "boto-guest", "isGuest": True,
                                 "events": [event(1), event(2)]})
assert sent["opponentOn"] is True, sent
got = call(host, "getEvent", {"matchId": match_id, "userId": "boto-host", "isGuest": False, "opponentId": "boto-guest"})
assert [e["Ticks"] for e in got["opponentEvents"]] == [1, 2] and got["opponentOn"] is True, got
again = call(host, "getEvent", {"matchId": match_id, "userId": "boto-host", "isGuest": False, "opponentId": "boto-guest"})
assert again["opponentEvents"] == [], again

call(guest, "getEvent", {"matchId": match_id, "userId": "boto-host", "isGuest": False, "opponentId": "boto-guest"},
     expect_error="AccessDeniedException")

call(host, "updatePlayerTrophies", {"userId": "boto-host", "userName": "João", "userTrophies": "42"})
ranking = call(guest, "getUserRanking", {"userId": "boto-guest"})
assert ranking[0]["id"] == "boto-host" and ranking[0]["playerTrophies"] == 42 and ranking[0]["playerName"] == "João", ranking

call(guest, "cancelMatch", {"userId": "boto-guest"})
after = call(host, "sendEvent", {"matchId": match_id, "userId": "boto-host", "isGuest": False, "events": []})
assert after["opponentOn"] is False, after

unsigned = boto3.client("lambda", region_name=REGION, endpoint_url=URL, config=Config(signature_version=UNSIGNED))
try:
    unsigned.invoke(FunctionName="multiplayer-prod-getUserRanking", Qualifier="6", Payload=b"{}")
    raise AssertionError("an unsigned invocation ran")
except ClientError as error:
    assert error.response["ResponseMetadata"]["HTTPStatusCode"] == 403, error.response

try:
    host.invoke(FunctionName="multiplayer-prod-getUserRanking", Qualifier="5", Payload=b"{}")
    raise AssertionError("an unknown version ran")
except ClientError as error:
    assert error.response["Error"]["Code"] == "ResourceNotFoundException", error.response

print("boto3 end to end: ok")
