"""DynamoDB stand-in for the tests: moto's server answering one request at a time.

moto checks conditions and applies writes without a lock, and its concurrent TransactWriteItems fail inside
moto itself ("dictionary changed size during iteration"). DynamoDB applies each request atomically; serving
requests one after another gives exactly that, while the store's own operations still interleave request by
request. Usage: python3 scripts/dynamodb-standin.py HOST PORT
"""
import copy
import os
import sys

import moto.dynamodb.models as dynamodb_models
from moto.moto_server.werkzeug_app import DomainDispatcherApplication, create_backend_app
from werkzeug.serving import run_simple


class _CopyEachTableOnce:
    """moto backs a table up before a transaction once per item of the transaction; one copy per table is the same
    backup, and a crowd of players makes tables large enough for the repeats to dominate every answer."""

    memo = None

    @staticmethod
    def deepcopy(value, *args, **kwargs):
        memo = _CopyEachTableOnce.memo
        if memo is None:
            return copy.deepcopy(value, *args, **kwargs)
        if id(value) not in memo:
            memo[id(value)] = copy.deepcopy(value)
        return memo[id(value)]


_transact = dynamodb_models.DynamoDBBackend.transact_write_items


def _transact_copying_once(self, transact_items):
    _CopyEachTableOnce.memo = {}
    try:
        return _transact(self, transact_items)
    finally:
        _CopyEachTableOnce.memo = None


dynamodb_models.copy = _CopyEachTableOnce
dynamodb_models.DynamoDBBackend.transact_write_items = _transact_copying_once

host, port = sys.argv[1], int(sys.argv[2])
os.environ.setdefault("MOTO_PORT", str(port))
run_simple(host, port, DomainDispatcherApplication(create_backend_app), threaded=False, use_reloader=False)
